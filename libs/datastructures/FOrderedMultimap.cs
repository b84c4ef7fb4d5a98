/*
 * Groups values under ordered keys and decides on each add whether the mode admits the value.
 * Keyed operations go through IndexOf, which turns a key into a position in the list of pairs, or
 * -1 when it is absent or null. AddValue either extends the pair found or appends a new one.
 * Callers choose the comparison per call through useOptimization, so one key object may be found
 * under equality and missed under identity.
 */
using System.Collections;
using GearRun.Engine;

namespace GearRun.Libs.DataStructures;

/// <summary>
/// Unique keys in insertion order, each with a list of values; the mode says whether a value may repeat under a
/// key or anywhere in the container. Linear scans, like <see cref="FOrderedDictionary{Key, Value}"/>, and its own
/// enumerator in the same way.
/// </summary>
public sealed class FOrderedMultimap<Key, Value>
    : IEnumerable<FOrderedDictionaryMultiPair<Key, Value>>, IEnumerator<FOrderedDictionaryMultiPair<Key, Value>>
{
    /// <summary>
    /// May be null: reads then see an empty container, and the Content property creates the list on
    /// demand.
    /// </summary>
    [Setting] private List<FOrderedDictionaryMultiPair<Key, Value>>? content = new();
    [Setting] private MultiDictionaryMode mode;
    /// <summary>
    /// False for nullable value types as well as references, which keeps the null tests active for
    /// both.
    /// </summary>
    private readonly bool isKeyValueType = DSUtil.IsPlainValueType<Key>();
    private readonly bool isValueValueType = DSUtil.IsPlainValueType<Value>();
    private int position = -1;

    public FOrderedMultimap(MultiDictionaryMode mode) => this.mode = mode;

    public MultiDictionaryMode Mode => mode;

    public int Count => content?.Count ?? 0;

    public FOrderedDictionaryMultiPair<Key, Value> Get(int id) => Content[id];

    public List<Value>? this[Key key, bool useOptimization]
    {
        get => Find(key, useOptimization)?._Value;
        set
        {
            // Replaces the whole list without consulting the mode; an absent key is ignored, not
            // added.
            if (Find(key, useOptimization) is { } pair) pair._Value = value;
        }
    }

    public bool AddValue(Key key, Value value, bool useOptimization)
    {
        if (DSUtil.IsNull(key, isKeyValueType, useOptimization)) return false;
        if (Find(key, useOptimization) is { } pair)
        {
            List<Value> values = pair._Value ??= new List<Value>();
            // With A holding 1, adding 1 to A again succeeds only in Inclusive; adding 1 to an
            // existing B also succeeds in ExclusiveOverKey, but not in ExclusiveOverEntireData.
            bool accepted = mode switch
            {
                MultiDictionaryMode.Inclusive => true,
                MultiDictionaryMode.ExclusiveOverKey => !Holds(values, value, useOptimization),
                MultiDictionaryMode.ExclusiveOverEntireData => !HoldsAnywhere(value, useOptimization),
                _ => false,
            };
            if (accepted) values.Add(value);
            return accepted;
        }
        // A new key has no values to clash with, so only the container-wide mode needs a scan.
        // Testing before the pair is built means a refused value leaves no empty key behind.
        if (mode == MultiDictionaryMode.ExclusiveOverEntireData && HoldsAnywhere(value, useOptimization)) return false;
        var added = new FOrderedDictionaryMultiPair<Key, Value> { _Key = key };
        added._Value!.Add(value);
        Content.Add(added);
        return true;
    }

    public bool RemoveKeyedPair(Key key, bool useOptimization)
    {
        int index = IndexOf(key, useOptimization);
        if (index < 0) return false;
        // Later pairs move down one place, so indexes previously used with Get no longer match.
        content!.RemoveAt(index);
        return true;
    }

    public bool ContainsKey(Key key, bool useOptimization) => IndexOf(key, useOptimization) >= 0;

    public bool TryGetValues(Key key, out List<Value>? values, bool useOptimization)
    {
        if (Find(key, useOptimization) is { } pair)
        {
            values = pair._Value;
            return true;
        }
        values = null;
        return false;
    }

    private List<FOrderedDictionaryMultiPair<Key, Value>> Content => content ??= new();

    /// <summary>
    /// Two null values count as equal, so the exclusive modes treat a second null as a duplicate.
    /// </summary>
    private bool Holds(List<Value> values, Value value, bool useOptimization)
    {
        for (int i = 0; i < values.Count; i++)
            if (DSUtil.IsEqual(values[i], value, isValueValueType, useOptimization)) return true;
        return false;
    }

    private bool HoldsAnywhere(Value value, bool useOptimization)
    {
        if (content == null) return false;
        for (int i = 0; i < content.Count; i++)
        {
            List<Value>? values = content[i]?._Value;
            if (values != null && Holds(values, value, useOptimization)) return true;
        }
        return false;
    }

    private FOrderedDictionaryMultiPair<Key, Value>? Find(Key key, bool useOptimization)
    {
        int index = IndexOf(key, useOptimization);
        return index < 0 ? null : content![index];
    }

    private int IndexOf(Key key, bool useOptimization)
    {
        if (content == null || DSUtil.IsNull(key, isKeyValueType, useOptimization)) return -1;
        for (int i = 0; i < content.Count; i++)
        {
            FOrderedDictionaryMultiPair<Key, Value>? pair = content[i];
            if (pair != null && DSUtil.IsEqual(pair._Key, key, isKeyValueType, useOptimization)) return i;
        }
        return -1;
    }

    // ---- the container is its own enumerator --------------------------------------------------------------------

    public FOrderedMultimap<Key, Value> GetEnumerator() => this;

    IEnumerator<FOrderedDictionaryMultiPair<Key, Value>> IEnumerable<FOrderedDictionaryMultiPair<Key, Value>>.GetEnumerator() => this;

    IEnumerator IEnumerable.GetEnumerator() => this;

    /// <summary>
    /// Valid only after MoveNext has returned true; before the first call the position is -1 and
    /// the list raises its index error.
    /// </summary>
    public FOrderedDictionaryMultiPair<Key, Value> Current => Content[position];

    object IEnumerator.Current => Current;

    public bool MoveNext()
    {
        // The cursor stops at Count: with two pairs it goes -1, 0, 1, 2, and further calls stay at
        // 2 and return false.
        if (position < Count) position++;
        return position < Count;
    }

    public void Reset() => position = -1;

    /// <summary>Does nothing: the cursor is the container's own and outlives a foreach.</summary>
    public void Dispose()
    {
    }
}
