using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Wardrobe;

/// <summary>An outfit piece: a built-in shape in a material, placed on one of the runner's bones (by object name).</summary>
[Storable]
[Serializable]
public sealed class LookPiece
{
    [Setting] internal string bone = "";
    [Setting] internal PrimitiveShape shape = PrimitiveShape.Cube;
    [Setting] internal Vector3 position;
    [Setting] internal Vector3 rotation;
    [Setting] internal Vector3 scale = Vector3.One;
    [Setting] internal MaterialAsset? material;

    public string Bone => bone;

    public PrimitiveShape Shape => shape;

    public Vector3 Position => position;

    public Vector3 Rotation => rotation;

    public Vector3 Scale => scale;

    public MaterialAsset? Material => material;
}
