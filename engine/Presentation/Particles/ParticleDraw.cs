using System.Numerics;

namespace GearRun.Engine;

/// <summary>One particle to draw this frame: a camera-facing disc or square at a world position.</summary>
public struct ParticleDraw
{
    public Vector3 Position;

    /// <summary>Diameter in world units.</summary>
    public float Size;

    public Colour Colour;
}
