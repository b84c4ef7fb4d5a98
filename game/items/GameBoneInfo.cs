using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Items;

/// <summary>
/// A body bone that can wear gear, as designer data. The three counters live on the shared asset: the bone control
/// that registers it clears them when it starts, placements raise them and knock-offs lower them.
/// </summary>
public sealed class GameBoneInfo : DataAsset
{
    [Setting] private HumanBone bone;

    /// <summary>Items worn on this bone: x in layer 1 (against the body), y in layer 2, z in layer 3.</summary>
    public Vector3 BoneItemLayerInfo;

    public HumanBone Bone
    {
        get => bone;
        set => bone = value;
    }

    public override string ToString() => Name.Length > 0 ? Name : bone.ToString();
}
