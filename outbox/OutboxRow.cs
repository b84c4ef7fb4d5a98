namespace GearRun.Outbox;

/// <summary>
/// One event as the outbox keeps it. <see cref="Id"/> is unique for ever, so a collector that gets a batch twice (a
/// retry after a lost answer) can drop the copy; <see cref="Seq"/> is the row's place in its database, 0 until written.
/// </summary>
public sealed record OutboxRow(string Id, string Session, DateTimeOffset Time, string Kind, string Name, string Parameters)
{
    public long Seq { get; init; }

    /// <summary>The text form of <see cref="Time"/> in the database: UTC, to the millisecond, sortable as text.</summary>
    public static string FormatTime(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
}
