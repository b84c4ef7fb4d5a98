using GearRun.Engine;

namespace GearRun.Libs.Entities;

/// <summary>
/// An entity that absorbs pickables and keeps the stats they bring. Coin-like stats also raise one score shared
/// by every character for the whole run.
/// </summary>
public class CharacterEntity : OrbEntity, IAbsorbable
{
    [Setting] internal List<PickableStat?> store = new();

    /// <summary>The run's score; every character entity that starts sets it back to 0 (so every level does).</summary>
    public static int Score { get; internal set; }

    /// <summary>(pickable absorbed, store stat's tag, amount just added), for every store stat on every absorb.</summary>
    public event OnPickAnything<IPickable, StatTag?, int>? OnStoreStats;

    public Transform? AbsorberTransform => Transform;

    public OrbEntity Entity => this;

    public List<PickableStat?> Store => store;

    public override void StartEntity() => Score = 0;

    public virtual void OnAddStats(List<PickableStat?>? stats, IPickable pickable)
    {
        if (store == null || store.Count == 0) return;
        for (int i = 0; i < store.Count; i++)
        {
            PickableStat? own = store[i];
            if (own == null) continue;
            int delta = SumFor(stats, own.tag);
            if (IsScoreStat(own.tag)) Score += delta;
            own.pickable_value += delta;
            OnStoreStats?.Invoke(pickable, own.tag, delta);
        }
    }

    public bool GetCurrentValueFromStore(StatTag? tag, out int curValue)
    {
        curValue = 0;
        if (store == null || store.Count == 0) return false;
        bool found = false;
        for (int i = 0; i < store.Count; i++)
        {
            PickableStat? own = store[i];
            if (own == null || own.tag != tag) continue;
            // With duplicate entries the last one wins.
            curValue = own.pickable_value;
            found = true;
        }
        return found;
    }

    /// <summary>Whether a stat feeds the score: its asset name or stat name is "coin", "money" or "score", in any case.</summary>
    internal static bool IsScoreStat(StatTag? tag)
    {
        if (tag == null || tag.statName == null) return false;
        return IsScoreWord(tag.Name) || IsScoreWord(tag.statName);
    }

    private static bool IsScoreWord(string? name)
        => string.Equals(name, "coin", StringComparison.OrdinalIgnoreCase)
        || string.Equals(name, "money", StringComparison.OrdinalIgnoreCase)
        || string.Equals(name, "score", StringComparison.OrdinalIgnoreCase);

    private static int SumFor(List<PickableStat?>? stats, StatTag? tag)
    {
        if (stats == null) return 0;
        int sum = 0;
        for (int i = 0; i < stats.Count; i++)
        {
            PickableStat? s = stats[i];
            if (s != null && s.tag == tag) sum += s.pickable_value;
        }
        return sum;
    }
}
