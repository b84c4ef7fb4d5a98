namespace GearRun.Engine;

/// <summary>The game's effects by name, and its music loop. Indices are stable once added, so outputs can key on them.</summary>
public sealed class SoundBank
{
    private readonly List<SoundBuffer> _effects = new();
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);

    public int Count => _effects.Count;

    public SoundBuffer this[int index] => _effects[index];

    /// <summary>Loops for as long as music is on; null when the game has none.</summary>
    public SoundBuffer? Music { get; set; }

    public void Add(SoundBuffer effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (!_byName.TryAdd(effect.Name, _effects.Count)) throw new ArgumentException($"there is already a sound named \"{effect.Name}\"", nameof(effect));
        _effects.Add(effect);
    }

    public int IndexOf(string name) => _byName.TryGetValue(name, out int index) ? index : -1;
}
