using System.Text.Json;

namespace GearRun.Outbox;

/// <summary>
/// Where to post the outbox's events, read from <see cref="FileName"/> beside the outbox. Without that file, or
/// without an endpoint in it, nothing leaves the machine.
/// </summary>
public sealed record CollectorSettings(Uri Endpoint)
{
    public const string FileName = "analytics.json";

    public int BatchSize { get; init; } = 100;

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The first pause after a failed post; it doubles up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>The endpoint without its path and query, which may carry a key; what warnings name.</summary>
    public string Where => Endpoint.GetLeftPart(UriPartial.Authority);

    /// <summary>
    /// Reads the settings beside an outbox. Null when there is no file or no endpoint; a file that cannot be used
    /// is reported through <paramref name="warn"/> and also gives null.
    /// </summary>
    public static CollectorSettings? Load(string outboxPath, Action<string> warn)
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
            {
                warn($"analytics: {file}: collector.endpoint must be an http:// or https:// address; no events are posted.");
                return null;
            }
            var settings = new CollectorSettings(endpoint);
            if (c.TryGetProperty("batchSize", out JsonElement b)) settings = settings with { BatchSize = Math.Clamp(b.GetInt32(), 1, 10_000) };
            if (c.TryGetProperty("timeoutSeconds", out JsonElement t)) settings = settings with { Timeout = TimeSpan.FromSeconds(Math.Clamp(t.GetDouble(), 0.1, 300)) };
            return settings;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException)
        {
            warn($"analytics: {file} cannot be read ({ex.Message}); no events are posted.");
            return null;
        }
    }
}
