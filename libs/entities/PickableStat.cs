using GearRun.Engine;

namespace GearRun.Libs.Entities;

/// <summary>An amount of one stat: what a pickable gives, or a character's running total.</summary>
[Storable]
[Serializable]
public sealed class PickableStat
{
    [Setting] internal StatTag? tag;
    [Setting] internal int pickable_value;

    public PickableStat()
    {
    }

    public PickableStat(StatTag? tag, int value)
    {
        this.tag = tag;
        pickable_value = value;
    }

    public StatTag? Tag
    {
        get => tag;
        set => tag = value;
    }

    public int Pickable_value
    {
        get => pickable_value;
        set => pickable_value = value;
    }
}
