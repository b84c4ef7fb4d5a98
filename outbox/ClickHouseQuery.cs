using System.Globalization;

namespace GearRun.Outbox;

/// <summary>
/// How the outbox speaks to ClickHouse's HTTP interface: the query travels in the address, the data in the body.
/// Only what works the same on old servers (18.x) and current ones is used.
/// </summary>
public static class ClickHouseQuery
{
    /// <summary>Earliest and latest second a ClickHouse <c>DateTime</c> holds; event times are kept inside them.</summary>
    private static readonly DateTime First = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime Last = new(2105, 12, 31, 23, 59, 59, DateTimeKind.Utc);

    /// <summary>The endpoint with <paramref name="sql"/> as its query parameter, after any parameters it already has.</summary>
    public static Uri Uri(Uri endpoint, string sql)
    {
        var builder = new UriBuilder(endpoint);
        string query = builder.Query.TrimStart('?');
        builder.Query = (query.Length > 0 ? query + "&" : "") + "query=" + System.Uri.EscapeDataString(sql);
        return builder.Uri;
    }

    /// <summary>A time as a <c>DateTime('UTC')</c> value to the second, inside the range the type holds.</summary>
    public static string Time(DateTimeOffset time)
    {
        DateTime utc = time.UtcDateTime;
        if (utc < First) utc = First;
        if (utc > Last) utc = Last;
        return utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>A time as a SQL literal of the same type, for the funnel's time bounds.</summary>
    public static string TimeLiteral(DateTimeOffset time) => $"toDateTime('{Time(time)}', 'UTC')";
}
