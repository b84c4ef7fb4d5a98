using GearRun.Engine;

namespace GearRun.Libs.DataStructures;

/// <summary>One entry of an <see cref="FOrderedDictionary{Key, Value}"/>. Only the library makes them.</summary>
public sealed class FOrderedDictionaryPair<TKey, TValue>
{
    [Setting] private TKey m_key = default!;
    [Setting] private TValue m_value = default!;

    internal FOrderedDictionaryPair()
    {
    }

    public TKey _Key
    {
        get => m_key;
        internal set => m_key = value;
    }

    public TValue _Value
    {
        get => m_value;
        set => m_value = value;
    }
}
