namespace GearRun.Engine;

/// <summary>Keeps preferences for the life of the object; share one instance to model a restart in tests.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private Dictionary<string, object> _values = new();

    public IReadOnlyDictionary<string, object> Load() => _values;

    // A copy, because the caller goes on changing its own dictionary after writing it.
    public void Write(IReadOnlyDictionary<string, object> values) => _values = new Dictionary<string, object>(values);
}
