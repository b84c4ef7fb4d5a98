using System.Globalization;
using System.Text.Json;

namespace GearRun.Engine;

/// <summary>
/// Preferences in a JSON file, one entry per key tagged with its kind: <c>{"CoinCount": {"int": 10}}</c>.
/// Writes go to "&lt;name&gt;.tmp" in the same folder, are flushed to disk and then renamed over the file, so a
/// crash at any point leaves either the old or the new file whole. Only the file itself is ever read; a temp file
/// left by a killed process is simply overwritten by the next write, and a write that fails removes its own.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    private const string IntKind = "int";
    private const string FloatKind = "float";
    private const string StringKind = "string";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly Log? _log;

    public FilePreferenceStore(string path, Log? log = null)
    {
        Path = path;
        _log = log;
    }

    public string Path { get; }

    private string TempPath => Path + ".tmp";

    /// <summary>Runs after the temp file is on disk and before the rename; lets tests cut a write short there.</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>
    /// A missing file is an empty set. A file that cannot be read or parsed is set aside as "&lt;name&gt;.bad"
    /// (".bad.1", ".bad.2"… if taken) so the player's data is never destroyed, one warning is logged, and the
    /// game starts from defaults.
    /// </summary>
    public IReadOnlyDictionary<string, object> Load()
    {
        try
        {
            if (!File.Exists(Path))
            {
                return new Dictionary<string, object>();
            }

            return Parse(File.ReadAllBytes(Path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException
                                      or InvalidDataException)
        {
            SetAside(e.Message);
            return new Dictionary<string, object>();
        }
    }

    public void Write(IReadOnlyDictionary<string, object> values)
    {
        if (Directory.Exists(Path))
        {
            throw new IOException($"\"{Path}\" is a folder; preferences need a file path.");
        }

        string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        try
        {
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, WriterOptions))
                {
                    WriteValues(writer, values);
                }

                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke();
            File.Move(TempPath, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A write that failed in this process leaves nothing behind; only a killed one can leave a temp file.
            TryDelete(TempPath);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void WriteValues(Utf8JsonWriter writer, IReadOnlyDictionary<string, object> values)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in values)
        {
            writer.WriteStartObject(key);
            switch (value)
            {
                case int i:
                    writer.WriteNumber(IntKind, i);
                    break;
                case float f when float.IsFinite(f):
                    writer.WriteNumber(FloatKind, f);
                    break;
                case float f:
                    // JSON numbers cannot hold NaN or infinities; keep them as their invariant names.
                    writer.WriteString(FloatKind, f.ToString(CultureInfo.InvariantCulture));
                    break;
                case string s:
                    writer.WriteString(StringKind, s);
                    break;
                default:
                    throw new ArgumentException(
                        $"Preference \"{key}\" holds a {value.GetType().Name}; only int, float and string can be stored.");
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }

    private static Dictionary<string, object> Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the top level is not an object");
        }

        var values = new Dictionary<string, object>();
        foreach (var entry in root.EnumerateObject())
        {
            if (!values.TryAdd(entry.Name, ReadValue(entry)))
            {
                throw new InvalidDataException($"\"{entry.Name}\" appears twice");
            }
        }

        return values;
    }

    private static object ReadValue(JsonProperty entry)
    {
        var tagged = entry.Value;
        if (tagged.ValueKind != JsonValueKind.Object || tagged.GetPropertyCount() != 1)
        {
            throw new InvalidDataException($"\"{entry.Name}\" is not a single tagged value");
        }

        foreach (var kind in tagged.EnumerateObject())
        {
            var v = kind.Value;
            switch (kind.Name)
            {
                case IntKind when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                    return i;
                case FloatKind when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f):
                    return f;
                case FloatKind when v.ValueKind == JsonValueKind.String
                                    && float.TryParse(v.GetString(), NumberStyles.Float,
                                        CultureInfo.InvariantCulture, out float special):
                    return special;
                case StringKind when v.ValueKind == JsonValueKind.String:
                    return v.GetString()!;
            }
        }

        throw new InvalidDataException($"\"{entry.Name}\" has no readable int, float or string value");
    }

    private void SetAside(string reason)
    {
        string kept;
        try
        {
            kept = FreeBadPath();
            File.Move(Path, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Preferences file \"{Path}\" is unreadable ({reason}); starting from defaults. "
                          + $"It could not be set aside ({e.Message}) and will be replaced by the next save.");
            return;
        }

        _log?.Warning($"Preferences file \"{Path}\" is unreadable ({reason}); starting from defaults. "
                      + $"The old file was kept as \"{kept}\".");
    }

    private string FreeBadPath()
    {
        string candidate = Path + ".bad";
        for (int n = 1; File.Exists(candidate) || Directory.Exists(candidate); n++)
        {
            candidate = Path + ".bad." + n.ToString(CultureInfo.InvariantCulture);
        }

        return candidate;
    }
}
