namespace GearRun.Engine;

/// <summary>
/// Persistent preferences held in memory. Every change is written through to the store at once, so progress
/// survives a crash; writes are rare (a few per level), so rewriting the whole set each time is fine.
/// A read of the wrong kind (an int asked of a string key) gives the default.
/// </summary>
public sealed class Preferences
{
    private readonly IPreferenceStore _store;
    private readonly Log? _log;
    private readonly Dictionary<string, object> _values;

    public Preferences(IPreferenceStore store, Log? log = null)
    {
        _store = store;
        _log = log;
        _values = new Dictionary<string, object>(store.Load());
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var value) && value is int result ? result : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var value) && value is float result ? result : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var value) && value is string result ? result : defaultValue;

    public void SetInt(string key, int value) => Put(key, value);

    public void SetFloat(string key, float value) => Put(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, value);
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>A copy of everything held now, for a recording of a run to start from.</summary>
    public Dictionary<string, object> Copy() => new(_values, StringComparer.Ordinal);

    public void DeleteKey(string key)
    {
        _values.Remove(key);
        Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    /// <summary>
    /// Writes everything to the store. A failed write (disk full, no permission) keeps the values in memory,
    /// logs a warning and returns false; the next change or save writes them all again.
    /// </summary>
    public bool Save()
    {
        try
        {
            _store.Write(_values);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning("Preferences could not be saved: " + e.Message);
            return false;
        }
    }

    private void Put(string key, object value)
    {
        _values[key] = value;
        Save();
    }
}
