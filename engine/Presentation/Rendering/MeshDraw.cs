using System.Numerics;

namespace GearRun.Engine;

/// <summary>One mesh to draw this frame. Group by mesh and material to draw instanced.</summary>
public struct MeshDraw
{
    public MeshAsset Mesh;
    public MaterialAsset Material;

    /// <summary>Object to world, row-vector convention (System.Numerics): world = Vector3.Transform(local, World).</summary>
    public Matrix4x4 World;

    public Colour Colour;
    public Colour Emission;
    public bool CastsShadows;
    public Renderer Renderer;
}
