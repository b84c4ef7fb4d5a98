using System.Numerics;

namespace GearRun.Engine;

/// <summary>A body's velocities while the solver works; entry 0 is the immovable world.</summary>
internal struct SolverBody
{
    public Vector3 V;
    public Vector3 W;
    public Vector3 PseudoV;
    public Vector3 PseudoW;
    public Vector3 InverseMass;
    public RigidBody? Body;
    public bool Moves;
}
