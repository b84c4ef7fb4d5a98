namespace GearRun.Engine;

/// <summary>
/// Behaviours of one call phase, kept sorted by run order and then by creation. Changes made while the phase runs
/// take effect the next time it runs, so a phase never sees an item twice or skips one.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> _items = new();
    private readonly List<Behaviour> _toAdd = new();
    private int _removed;

    public int Count => _items.Count;

    public Behaviour? this[int index] => _items[index];

    public void Add(Behaviour behaviour) => _toAdd.Add(behaviour);

    public void Remove(Behaviour behaviour)
    {
        int pending = _toAdd.IndexOf(behaviour);
        if (pending >= 0)
        {
            _toAdd.RemoveAt(pending);
            return;
        }
        int index = _items.IndexOf(behaviour);
        if (index < 0) return;
        _items[index] = null;
        _removed++;
    }

    /// <summary>Applies the changes made since the last run. Call before iterating.</summary>
    public void Prepare()
    {
        if (_removed > 0)
        {
            _items.RemoveAll(static b => b == null);
            _removed = 0;
        }
        for (int i = 0; i < _toAdd.Count; i++) Insert(_toAdd[i]);
        _toAdd.Clear();
    }

    private void Insert(Behaviour behaviour)
    {
        int order = BehaviourInfo.OrderOf(behaviour);
        long sequence = behaviour.Sequence;
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            Behaviour other = _items[mid]!;
            int otherOrder = BehaviourInfo.OrderOf(other);
            bool before = otherOrder < order || (otherOrder == order && other.Sequence < sequence);
            if (before) lo = mid + 1;
            else hi = mid;
        }
        _items.Insert(lo, behaviour);
    }
}
