using System.Numerics;

namespace GearRun.Engine;

/// <summary>A pair the solver works on, kept compact and apart from the pair's other state.</summary>
internal struct SolverContact
{
    public int Pair;
    public int BodyA;
    public int BodyB;
    public int FirstPoint;
    public int Count;
    public Vector3 Normal;
    public Vector3 Tangent1;
    public Vector3 Tangent2;
    public float Friction;
    public float Bounce;
    public float RollingLever;
    public Vector3 RollingImpulse;
}
