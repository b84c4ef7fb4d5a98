using System.Globalization;
using GearRun.Outbox;

namespace GearRun.Tools.LevelFunnel;

internal static class FunnelOptions
{
    /// <summary>Where the game keeps its outbox when not told otherwise: beside its preferences.</summary>
    public static string DefaultOutbox => AnalyticsOutbox.DefaultPath;

    private static readonly string[] Formats = ["yyyy-MM-dd", "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd'T'HH:mm:ss'Z'", "yyyy-MM-dd'T'HH:mm'Z'"];

    /// <summary>
    /// Returns null both for missing text and for text in none of the formats. A bare date means
    /// midnight, so 2026-05-01 becomes 2026-05-01 00:00 UTC. The quoted Z is only a literal;
    /// AssumeUniversal is what makes the time UTC.
    /// </summary>
    public static DateTimeOffset? Date(string? text)
        => text != null && DateTimeOffset.TryParseExact(text, Formats, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTimeOffset d) ? d : null;

    /// <summary>The chart's subtitle: where the events came from and which of them.</summary>
    public static string Describe(string source, DateTimeOffset? since, DateTimeOffset? until)
    {
        string range = (since, until) switch
        {
            (null, null) => "all events",
            ({ } s, null) => $"since {s:yyyy-MM-dd HH:mm}",
            (null, { } u) => $"until {u:yyyy-MM-dd HH:mm}",
            ({ } s, { } u) => $"{s:yyyy-MM-dd HH:mm} to {u:yyyy-MM-dd HH:mm}",
        };
        return $"{source}, {range} (UTC)";
    }
}
