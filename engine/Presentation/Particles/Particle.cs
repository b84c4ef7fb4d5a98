using System.Numerics;

namespace GearRun.Engine;

/// <summary>One live particle; position and velocity are in the effect's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Colour StartColour;

    /// <summary>Turn about the view axis, in degrees, and its speed (degrees a second): squares spin, others ignore it.</summary>
    public float Angle;
    public float Spin;
}
