using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// One contact point prepared for the solver: the cross products of its lever arms with the normal and tangents, and
/// the angular response (inverse inertia times those), worked out once per step. The solver's passes stream through
/// these many times a step, so nothing is kept here that only preparing them needs.
/// </summary>
internal struct SolverPoint
{
    public Vector3 CrossNA, CrossNB, AngNA, AngNB;
    public Vector3 CrossT1A, CrossT1B, AngT1A, AngT1B;
    public Vector3 CrossT2A, CrossT2B, AngT2A, AngT2B;
    public float MassN, MassT1, MassT2;
    public float Pn, Pt1, Pt2, Pseudo;
    public float Allowance;
    public float Bias;
    public float ApproachSpeed;
}
