namespace GearRun.Engine;

/// <summary>
/// A list whose items keep their place in it in a field of their own (−1 while out of it), so that taking one out
/// costs the same however long the list: the last item takes its place. Items stand in the order they came in, but
/// for those moved so.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    public delegate ref int SlotOf(T item);

    private readonly List<T> _items = new();
    private readonly SlotOf _slot;

    public SlotList(SlotOf slot) => _slot = slot;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    public void EnsureCapacity(int capacity) => _items.EnsureCapacity(capacity);

    /// <returns>False when it was in the list already.</returns>
    public bool Add(T item)
    {
        ref int slot = ref _slot(item);
        if (slot >= 0) return false;
        slot = _items.Count;
        _items.Add(item);
        return true;
    }

    /// <returns>False when it was not in the list.</returns>
    public bool Remove(T item)
    {
        int index = _slot(item);
        if (index < 0) return false;
        T last = _items[^1];
        _items[index] = last;
        _slot(last) = index;
        _items.RemoveAt(_items.Count - 1);
        _slot(item) = -1;
        return true;
    }
}
