namespace GearRun.Engine;

/// <summary>
/// Persistent preferences held in memory. Changes are written together, as one file: by <see cref="Save"/>, which
/// code that changes several keys that only make sense together calls after the last of them, and at the end of
/// every frame that changed anything. A process killed at any moment therefore leaves the whole of one save or the
/// whole of the next, never a mix. A read of the wrong kind (an int asked of a string key) gives the default.
/// </summary>
public sealed class Preferences
{
    private readonly IPreferenceStore _store;
    private readonly Log? _log;
    private readonly Dictionary<string, object> _values;
    private bool _unsaved;
    private bool _changedSinceLastTry;
    private bool _failing;

    public Preferences(IPreferenceStore store, Log? log = null)
    {
        _store = store;
        _log = log;
        _values = new Dictionary<string, object>(store.Load());
    }

    /// <summary>Something was changed that the store does not hold yet.</summary>
    public bool HasUnsavedChanges => _unsaved;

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
        if (_values.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        Changed();
    }

    /// <summary>
    /// Writes everything to the store when anything changed since the last good write. A failed write (disk full,
    /// no permission) keeps the values in memory and returns false; the first failure in a row logs one warning,
    /// and later saves try again quietly until one succeeds.
    /// </summary>
    public bool Save()
    {
        _changedSinceLastTry = false;
        if (!_unsaved) return true;
        try
        {
            _store.Write(_values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) _log?.Warning("Preferences could not be saved: " + e.Message + " Progress is kept in memory and saved again with the next change.");
            _failing = true;
            return false;
        }
        _unsaved = false;
        _failing = false;
        return true;
    }

    /// <summary>
    /// The end of a frame: saves what the frame changed. A store that failed is not asked again every frame, only
    /// after the next change.
    /// </summary>
    internal void SaveFrameChanges()
    {
        if (_changedSinceLastTry) Save();
    }

    private void Put(string key, object value)
    {
        if (_values.TryGetValue(key, out object? old) && old.Equals(value)) return;
        _values[key] = value;
        Changed();
    }

    private void Changed()
    {
        _unsaved = true;
        _changedSinceLastTry = true;
    }
}
