using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Items;

/// <summary>One place an item may be worn: a bone and the item's designed local pose on it.</summary>
[Storable]
public sealed class BoneAssignInfo
{
    [Setting] private GameBoneInfo? bone;
    [Setting] private Vector3 positionData;
    [Setting] private Vector3 rotationData;
    [Setting] private Vector3 scaleData = Vector3.One;

    public BoneAssignInfo()
    {
    }

    public BoneAssignInfo(GameBoneInfo? bone, Vector3 position = default, Vector3 rotation = default, Vector3? scale = null)
    {
        this.bone = bone;
        positionData = position;
        rotationData = rotation;
        scaleData = scale ?? Vector3.One;
    }

    public GameBoneInfo? Bone => bone;

    public Vector3 PositionData => positionData;

    /// <summary>Euler degrees.</summary>
    public Vector3 RotationData => rotationData;

    public Vector3 ScaleData => scaleData;
}
