using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// A body as one step sees it: what the pair search, the contacts and the solver read of it, copied out of the body
/// once, in body order, when the step prepares it. Entry 0 is the immovable world (statics), entry i + 1 is body i;
/// the passes that visit bodies in the order of space (contacts, the solver) then read one compact table instead of
/// bodies all over memory.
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
    // Centre of mass in world space.
    public Vector3 Com;
    public DetectionMode Mode;
    public bool Dynamic;
    public bool Sleeping;
    // Still at the end of the last step (its sleep timer runs).
    public bool Settled;
    // Dynamic and awake: the solver moves it.
    public bool Moves;

    /// <summary>The change of spin an angular impulse gives.</summary>
    public readonly Vector3 TurnFor(Vector3 angularImpulse)
        => new(Vector3.Dot(InertiaRowX, angularImpulse), Vector3.Dot(InertiaRowY, angularImpulse), Vector3.Dot(InertiaRowZ, angularImpulse));

    /// <summary>What the step needs of a body, as it stands now.</summary>
    public static SolverBody Of(RigidBody body)
    {
        bool sleeping = body.Sleeping;
        bool moves = body.IsDynamic && !sleeping;
        var entry = new SolverBody
        {
            V = sleeping ? Vector3.Zero : body.LinearVelocity,
            W = sleeping ? Vector3.Zero : body.AngularVelocityRadians,
            Com = body.ComPosition,
            Mode = body.DetectionMode,
            Dynamic = body.IsDynamic,
            Sleeping = sleeping,
            Settled = body.SleepTimer > 0f,
            Moves = moves,
        };
        if (moves)
        {
            entry.InverseMass = body.PositionMask / body.Mass;
            body.InverseInertiaRows(out entry.InertiaRowX, out entry.InertiaRowY, out entry.InertiaRowZ);
        }
        return entry;
    }
}
