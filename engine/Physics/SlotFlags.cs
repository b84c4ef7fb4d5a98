namespace GearRun.Engine;

/// <summary>
/// One flag per collider slot, in a plain array: a pass over thousands of pairs reads these instead of the colliders
/// themselves, which on a big level sit all over memory.
/// </summary>
internal sealed class SlotFlags
{
    private bool[] _flags = new bool[64];

    public bool this[int slot] => _flags[slot];

    public void Set(int slot, bool value)
    {
        if (slot >= _flags.Length) Array.Resize(ref _flags, Math.Max(_flags.Length * 2, slot + 1));
        _flags[slot] = value;
    }
}
