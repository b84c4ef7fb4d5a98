using System.Collections;
using GearRun.Engine;

namespace GearRun.Libs.DataStructures;

/// <summary>
/// Unique keys in insertion order, found by a linear scan: small tables (the scheduler's slots, designer lists)
/// where order matters more than lookup speed. The container is its own enumerator, with one shared cursor:
/// after a full pass, <see cref="Reset"/> before enumerating again.
/// </summary>
public sealed class FOrderedDictionary<Key, Value>
    : IEnumerable<FOrderedDictionaryPair<Key, Value>>, IEnumerator<FOrderedDictionaryPair<Key, Value>>
{
    [Setting] private List<FOrderedDictionaryPair<Key, Value>>? content = new();
    private readonly bool isKeyValueType = DSUtil.IsPlainValueType<Key>();
    private int position = -1;

    public int Count => content?.Count ?? 0;

    /// <summary>The pair at this insertion index; outside the list is the list's index error.</summary>
    public FOrderedDictionaryPair<Key, Value> Get(int id) => Content[id];

    public Value this[Key key, bool useOptimization]
    {
        get => Find(key, useOptimization) is { } pair ? pair._Value : default!;
        set
        {
            if (Find(key, useOptimization) is { } pair) pair._Value = value;
        }
    }

    public bool AddValue(Key key, Value value, bool useOptimization)
    {
        if (DSUtil.IsNull(key, isKeyValueType, useOptimization) || ContainsKey(key, useOptimization)) return false;
        Content.Add(new FOrderedDictionaryPair<Key, Value> { _Key = key, _Value = value });
        return true;
    }

    /// <summary>
    /// Appends without the duplicate scan, for callers whose keys are new by construction (the scheduler numbers its
    /// slots by Count). Saves a linear scan per add, which makes filling a table quadratic.
    /// </summary>
    internal void AddNew(Key key, Value value) => Content.Add(new FOrderedDictionaryPair<Key, Value> { _Key = key, _Value = value });

    public bool RemoveKeyedPair(Key key, bool useOptimization)
    {
        int index = IndexOf(key, useOptimization);
        if (index < 0) return false;
        content!.RemoveAt(index);
        return true;
    }

    public bool ContainsKey(Key key, bool useOptimization) => IndexOf(key, useOptimization) >= 0;

    public bool TryGetValue(Key key, out Value value, bool useOptimization)
    {
        if (Find(key, useOptimization) is { } pair)
        {
            value = pair._Value;
            return true;
        }
        value = default!;
        return false;
    }

    private List<FOrderedDictionaryPair<Key, Value>> Content => content ??= new();

    private FOrderedDictionaryPair<Key, Value>? Find(Key key, bool useOptimization)
    {
        int index = IndexOf(key, useOptimization);
        return index < 0 ? null : content![index];
    }

    private int IndexOf(Key key, bool useOptimization)
    {
        if (content == null || DSUtil.IsNull(key, isKeyValueType, useOptimization)) return -1;
        for (int i = 0; i < content.Count; i++)
        {
            FOrderedDictionaryPair<Key, Value>? pair = content[i];
            if (pair != null && DSUtil.IsEqual(pair._Key, key, isKeyValueType, useOptimization)) return i;
        }
        return -1;
    }

    // ---- the container is its own enumerator --------------------------------------------------------------------

    public FOrderedDictionary<Key, Value> GetEnumerator() => this;

    IEnumerator<FOrderedDictionaryPair<Key, Value>> IEnumerable<FOrderedDictionaryPair<Key, Value>>.GetEnumerator() => this;

    IEnumerator IEnumerable.GetEnumerator() => this;

    public FOrderedDictionaryPair<Key, Value> Current => Content[position];

    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (position < Count) position++;
        return position < Count;
    }

    public void Reset() => position = -1;

    /// <summary>Does nothing: the cursor is the container's own and outlives a foreach.</summary>
    public void Dispose()
    {
    }
}
