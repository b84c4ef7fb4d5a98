using GearRun.Engine;

namespace GearRun.Libs.DataStructures;

/// <summary>One key of an <see cref="FOrderedMultimap{Key, Value}"/> with its values in insertion order.</summary>
public sealed class FOrderedDictionaryMultiPair<TKey, TValue>
{
    [Setting] private TKey m_key = default!;
    [Setting] private List<TValue>? m_values = new();

    internal FOrderedDictionaryMultiPair()
    {
    }

    public TKey _Key
    {
        get => m_key;
        internal set => m_key = value;
    }

    public List<TValue>? _Value
    {
        get => m_values;
        set => m_values = value;
    }
}
