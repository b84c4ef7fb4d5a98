using GearRun.Engine;

namespace GearRun.Game.Items;

/// <summary>One wearable bone of a character: its description and, from the start of the level, its transform.</summary>
[Storable]
public sealed class BoneData
{
    [Setting] private GameBoneInfo? data;

    private Transform? boneTr;

    public BoneData()
    {
    }

    public BoneData(GameBoneInfo data) => this.data = data;

    public GameBoneInfo? Data => data;

    public Transform? BoneTransform => boneTr;

    /// <summary>The bone has been given an item; cleared when a layer-1 item falls off it.</summary>
    public bool IsEquiped { get; set; }

    public int ItemCount { get; set; }

    public void SetTransform(Transform? _tr) => boneTr = _tr;
}
