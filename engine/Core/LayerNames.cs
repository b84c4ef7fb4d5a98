namespace GearRun.Engine;

/// <summary>
/// The world's layer names as the project settings list them (the index is the layer), handed in by
/// <see cref="ProjectSettings.ApplyTo"/>. Code finds a layer here by its name, so reordering the layers in the
/// settings moves no number in code. A world given no settings knows only "Default" (layer 0).
/// </summary>
public sealed class LayerNames : EngineSystem
{
    private string[] _names = ["Default"];

    /// <summary>Goes up each time names are handed in, so whatever was found from them can tell it is out of date.</summary>
    public int Version { get; private set; }

    public void Use(IReadOnlyList<string> names)
    {
        _names = names.ToArray();
        Version++;
    }

    /// <summary>The layer with this name, or -1. Unnamed layers (empty strings) are never found.</summary>
    public int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < _names.Length && i < ProjectSettings.LayerCount; i++)
            if (_names[i] == name) return i;
        return -1;
    }
}
