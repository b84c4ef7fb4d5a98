using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// A body's velocities and mass data while the solver works, copied out of the body so the solver's passes stay in
/// one array; entry 0 is the immovable world.
/// </summary>
internal struct SolverBody
{
    public Vector3 V;
    public Vector3 W;
    public Vector3 PseudoV;
    public Vector3 PseudoW;
    public Vector3 InverseMass;
    // Rows of the world inverse inertia (symmetric), zero for bodies that do not move.
    public Vector3 InertiaRowX;
    public Vector3 InertiaRowY;
    public Vector3 InertiaRowZ;
    public RigidBody? Body;
    public bool Moves;

    /// <summary>The change of spin an angular impulse gives.</summary>
    public readonly Vector3 TurnFor(Vector3 angularImpulse)
        => new(Vector3.Dot(InertiaRowX, angularImpulse), Vector3.Dot(InertiaRowY, angularImpulse), Vector3.Dot(InertiaRowZ, angularImpulse));
}
