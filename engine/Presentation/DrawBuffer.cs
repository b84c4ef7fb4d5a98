using System.Runtime.CompilerServices;

namespace GearRun.Engine;

/// <summary>A growable array reused frame after frame: once it has grown to a scene's size, filling it allocates nothing.</summary>
internal sealed class DrawBuffer<T> where T : struct
{
    private T[] _items = new T[16];
    // Slots written since they were last let go of: past the count of a shorter frame they still hold a longer one's.
    private int _dirty;

    public int Count { get; private set; }

    public ReadOnlySpan<T> Span => _items.AsSpan(0, Count);

    /// <summary>
    /// Empties the buffer for the next frame. What a longer frame left past this frame's count is let go of: a draw
    /// holds its renderer, and a renderer its whole object tree, so a stale slot would keep a scene unloaded long ago
    /// alive until a frame as long came again. Slots the next frame overwrites are left as they are.
    /// </summary>
    public void Clear()
    {
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>() && _dirty > Count) Array.Clear(_items, Count, _dirty - Count);
        _dirty = Count;
        Count = 0;
    }

    public ref T Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }

    /// <summary>Room for so many more, for writers that fill the array directly.</summary>
    public T[] Reserve(int more)
    {
        int needed = Count + more;
        _dirty = Math.Max(_dirty, needed);
        if (needed > _items.Length) Array.Resize(ref _items, Math.Max(needed, _items.Length * 2));
        return _items;
    }

    public void SetCount(int count) => Count = count;

    /// <summary>Grows now, at a moment that may allocate, so that filling up to <paramref name="capacity"/> later does not.</summary>
    public void EnsureCapacity(int capacity)
    {
        // Doubling: effects come on one after another (a puff at every jump), and each must not copy the whole array.
        if (capacity > _items.Length) Array.Resize(ref _items, Math.Max(capacity, _items.Length * 2));
    }

    public ref T this[int index] => ref _items[index];
}
