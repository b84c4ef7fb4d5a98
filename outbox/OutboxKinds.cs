namespace GearRun.Outbox;

/// <summary>Which service a row came from.</summary>
public static class OutboxKinds
{
    public const string Event = "event";
    public const string Progression = "progression";
    public const string Social = "social";
}
