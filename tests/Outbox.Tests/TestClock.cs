namespace GearRun.Outbox.Tests;

/// <summary>A clock the test sets by hand, for events with known times.</summary>
internal sealed class TestClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;
}
