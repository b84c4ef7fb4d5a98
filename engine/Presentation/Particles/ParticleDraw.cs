using System.Numerics;

namespace GearRun.Engine;

/// <summary>One particle to draw this frame: a camera-facing disc, square or streak at a world position.</summary>
public struct ParticleDraw
{
    public Vector3 Position;

    /// <summary>Diameter in world units.</summary>
    public float Size;

    public Colour Colour;

    public ParticleLook Look;

    /// <summary>A square's turn about the view axis, in degrees.</summary>
    public float Angle;

    /// <summary>A streak's length and direction in world units (its motion over the effect's streak time).</summary>
    public Vector3 Streak;
}
