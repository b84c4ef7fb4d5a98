using GearRun.Engine;

namespace GearRun.Game.Wardrobe;

/// <summary>One material of the runner's own (its shirt, its hair) worn in another while the look is on.</summary>
[Storable]
[Serializable]
public sealed class LookRecolour
{
    [Setting] internal MaterialAsset? from;
    [Setting] internal MaterialAsset? to;

    public MaterialAsset? From => from;

    public MaterialAsset? To => to;
}
