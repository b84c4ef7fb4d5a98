using System.Text.Json;
using System.Text.RegularExpressions;

namespace GearRun.Outbox;

/// <summary>
/// Where to post the outbox's events, read from <see cref="FileName"/> beside the outbox. Without that file, or
/// without an endpoint in it, nothing leaves the machine.
/// </summary>
public sealed partial record CollectorSettings(Uri Endpoint)
{
    public const string FileName = "analytics.json";

    /// <summary>The table a ClickHouse collector inserts into when the file names none.</summary>
    public const string DefaultTable = "gearrun.events";

    public int BatchSize { get; init; } = 100;

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The first pause after a failed post; it doubles up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(60);

    public CollectorFormat Format { get; init; } = CollectorFormat.JsonLines;

    /// <summary>The ClickHouse table, <c>name</c> or <c>database.name</c>; checked to be a plain name.</summary>
    public string Table { get; init; } = DefaultTable;

    public CollectorCredentials? Credentials { get; init; }

    /// <summary>
    /// The endpoint's scheme, host and port only: no path or query, which may carry a key, and no user or password.
    /// This is what warnings name.
    /// </summary>
    public string Where => Endpoint.GetComponents(UriComponents.SchemeAndServer, UriFormat.Unescaped);

    /// <summary>Where a batch is posted: the endpoint itself, or for ClickHouse its insert into <see cref="Table"/>.</summary>
    public Uri PostUri => Format == CollectorFormat.ClickHouse
        ? ClickHouseQuery.Uri(Endpoint, $"INSERT INTO {Table} FORMAT JSONEachRow")
        : Endpoint;

    /// <summary>A table name a query may carry: letters, digits and underscores, with one optional database part.</summary>
    public static bool IsTableName(string text) => TableName().IsMatch(text);

    [GeneratedRegex(@"^[A-Za-z_][A-Za-z0-9_]{0,127}(\.[A-Za-z_][A-Za-z0-9_]{0,127})?$")]
    private static partial Regex TableName();

    /// <summary>
    /// Reads the settings beside an outbox. Null when there is no file or no endpoint; a file that cannot be used
    /// is reported through <paramref name="warn"/> and also gives null. <paramref name="environment"/> reads the
    /// variable that <c>passwordVariable</c> names (the process's own environment when not given).
    /// </summary>
    public static CollectorSettings? Load(string outboxPath, Action<string> warn, Func<string, string?>? environment = null)
    {
        string file = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(outboxPath)) ?? ".", FileName);
        if (!File.Exists(file)) return null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (!doc.RootElement.TryGetProperty("collector", out JsonElement c) || c.ValueKind != JsonValueKind.Object) return null;
            if (!c.TryGetProperty("endpoint", out JsonElement e) || e.ValueKind == JsonValueKind.Null) return null;
            string text = e.GetString() ?? "";
            if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? endpoint) || (endpoint.Scheme != Uri.UriSchemeHttp && endpoint.Scheme != Uri.UriSchemeHttps))
                return Refuse(warn, file, "collector.endpoint must be an http:// or https:// address");
            if (endpoint.UserInfo.Length > 0)
                return Refuse(warn, file, "collector.endpoint must not carry a user or password; give them as collector.user and collector.password or collector.passwordVariable");
            var settings = new CollectorSettings(endpoint);
            if (c.TryGetProperty("batchSize", out JsonElement b)) settings = settings with { BatchSize = Math.Clamp(b.GetInt32(), 1, 10_000) };
            if (c.TryGetProperty("timeoutSeconds", out JsonElement t)) settings = settings with { Timeout = TimeSpan.FromSeconds(Math.Clamp(t.GetDouble(), 0.1, 300)) };
            switch (Text(c, "format"))
            {
                case null or "json-lines": break;
                case "clickhouse": settings = settings with { Format = CollectorFormat.ClickHouse }; break;
                case string other: return Refuse(warn, file, $"collector.format \"{other}\" is not known (\"json-lines\" or \"clickhouse\")");
            }
            if (Text(c, "table") is { } table)
            {
                if (!IsTableName(table)) return Refuse(warn, file, "collector.table must be a table name such as gearrun.events (letters, digits, underscores)");
                settings = settings with { Table = table };
            }
            if (Text(c, "user") is { } user)
            {
                string? password = Text(c, "password");
                if (password == null && Text(c, "passwordVariable") is { } variable)
                {
                    password = (environment ?? Environment.GetEnvironmentVariable)(variable);
                    if (password == null) return Refuse(warn, file, $"collector.passwordVariable names {variable}, which is not set");
                }
                settings = settings with { Credentials = new CollectorCredentials(user, password ?? "") };
            }
            return settings;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException)
        {
            warn($"analytics: {file} cannot be read ({ex.Message}); no events are posted.");
            return null;
        }
    }

    private static string? Text(JsonElement collector, string name)
        => collector.TryGetProperty(name, out JsonElement v) && v.ValueKind != JsonValueKind.Null ? v.GetString() : null;

    private static CollectorSettings? Refuse(Action<string> warn, string file, string problem)
    {
        warn($"analytics: {file}: {problem}; no events are posted.");
        return null;
    }
}
