using System.Numerics;

namespace GearRun.Engine;

/// <summary>One point of a contact: where, how far apart (negative: overlapping), and the impulses it took.</summary>
internal struct ManifoldPoint
{
    public Vector3 Point;
    public float Separation;
    public float NormalImpulse;
    public float TangentImpulse1;
    public float TangentImpulse2;
}
