/*
 * Turns the touching pairs of a step into impulses, and the impulses into new velocities in the
 * body table. OnFixedStep calls Solve once PrepareBodies has filled that table, and Integrate then
 * moves the bodies by the velocities left there. Prepare lays contacts and points out in flat
 * arrays, where a contact owns the Count points from FirstPoint on; Solve passes over them for
 * last step's impulses, the velocity iterations, bounce and position correction. The iterating
 * passes keep a running total per point, clamp that total and apply the change.
 */
using System.Numerics;

namespace GearRun.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// How near, in world space, a point of the previous step must lie for its impulses to be
    /// reused; WarmStart compares it squared.
    /// </summary>
    private const float WarmStartMatchDistance = 0.05f;

    // The step's body table (see SolverBody), filled when the step prepares the bodies.
    private SolverBody[] _solverBodies = new SolverBody[64];
    /// <summary>
    /// Kept from step to step and doubled when full, so entries past _contactCount, and those
    /// Prepare is about to fill, hold old values.
    /// </summary>
    private SolverContact[] _contacts = new SolverContact[64];
    private int _contactCount;
    private SolverPoint[] _points = new SolverPoint[256];
    private int _pointCount;

    /// <summary>
    /// Sequential impulses: friction and normal impulses per point, warm-started from last step's matching points;
    /// contacts still apart by a gap let the bodies close it this step and no more (that is what stops fast bodies at
    /// thin walls); bounce is applied after; overlap is pushed out by separate position-only velocities so that it
    /// adds no energy and resting bodies stay still.
    /// </summary>
    private void Solve(float dt)
    {
        PhysicsSettings s = Settings;
        _contactCount = 0;
        _pointCount = 0;
        Prepare(s, 1f / dt);
        // Taken after Prepare, which may replace the arrays when it grows them.
        SolverContact[] contacts = _contacts;
        SolverPoint[] points = _points;
        SolverBody[] bodies = _solverBodies;

        // Last step's impulses go in after Prepare has read the approach speeds of all contacts;
        // applied while preparing, they would change the speeds that bounce depends on.
        for (int i = 0; i < _contactCount; i++)
        {
            ref SolverContact c = ref contacts[i];
            ref SolverBody a = ref bodies[c.BodyA];
            ref SolverBody b = ref bodies[c.BodyB];
            for (int k = 0; k < c.Count; k++)
            {
                ref SolverPoint sp = ref points[c.FirstPoint + k];
                Vector3 impulse = c.Normal * sp.Pn + c.Tangent1 * sp.Pt1 + c.Tangent2 * sp.Pt2;
                Apply(ref a, ref b, impulse, sp.AngNA * sp.Pn + sp.AngT1A * sp.Pt1 + sp.AngT2A * sp.Pt2, sp.AngNB * sp.Pn + sp.AngT1B * sp.Pt1 + sp.AngT2B * sp.Pt2);
            }
        }

        for (int iteration = 0; iteration < s.SolverIterations; iteration++)
        {
            for (int i = 0; i < _contactCount; i++)
            {
                ref SolverContact c = ref contacts[i];
                ref SolverBody a = ref bodies[c.BodyA];
                ref SolverBody b = ref bodies[c.BodyB];
                Vector3 n = c.Normal, t1 = c.Tangent1, t2 = c.Tangent2;
                for (int k = 0; k < c.Count; k++)
                {
                    ref SolverPoint sp = ref points[c.FirstPoint + k];
                    // Friction is bounded by the push gathered so far, so a point with no warm
                    // start gets none in the first iteration. The limit must not be negative:
                    // Math.Clamp throws when the minimum exceeds the maximum.
                    float limit = c.Friction * sp.Pn;

                    float vt = Vector3.Dot(t1, b.V - a.V) + Vector3.Dot(b.W, sp.CrossT1B) - Vector3.Dot(a.W, sp.CrossT1A);
                    float next = Math.Clamp(sp.Pt1 - vt * sp.MassT1, -limit, limit);
                    // The total is clamped and the difference applied, so a later iteration can
                    // take back what an earlier one gave. With a total of 2, a limit of 3 and a
                    // wanted change of 4, next is 3 and lambda 1.
                    float lambda = next - sp.Pt1;
                    sp.Pt1 = next;
                    Apply(ref a, ref b, t1 * lambda, sp.AngT1A * lambda, sp.AngT1B * lambda);

                    vt = Vector3.Dot(t2, b.V - a.V) + Vector3.Dot(b.W, sp.CrossT2B) - Vector3.Dot(a.W, sp.CrossT2A);
                    next = Math.Clamp(sp.Pt2 - vt * sp.MassT2, -limit, limit);
                    lambda = next - sp.Pt2;
                    sp.Pt2 = next;
                    Apply(ref a, ref b, t2 * lambda, sp.AngT2A * lambda, sp.AngT2B * lambda);

                    float vn = Vector3.Dot(n, b.V - a.V) + Vector3.Dot(b.W, sp.CrossNB) - Vector3.Dot(a.W, sp.CrossNA);
                    // Aims for a normal speed of -Allowance. A gap of 0.02 at 50 steps a second
                    // allows 1: bodies closing at 3 are slowed to 1, while those closing at 0.5
                    // get a negative change, which the clamp at zero stops from becoming a pull.
                    next = MathF.Max(sp.Pn + sp.MassN * (-sp.Allowance - vn), 0f);
                    lambda = next - sp.Pn;
                    sp.Pn = next;
                    Apply(ref a, ref b, n * lambda, sp.AngNA * lambda, sp.AngNB * lambda);
                }
                if (c.RollingLever > 0f) ResistRolling(ref c, ref a, ref b);
            }
        }

        // Bounce: only for points that were approaching fast and did push.
        for (int i = 0; i < _contactCount; i++)
        {
            ref SolverContact c = ref contacts[i];
            if (c.Bounce <= 0f) continue;
            ref SolverBody a = ref bodies[c.BodyA];
            ref SolverBody b = ref bodies[c.BodyB];
            for (int k = 0; k < c.Count; k++)
            {
                ref SolverPoint sp = ref points[c.FirstPoint + k];
                // Approach speeds are negative when closing, so this skips points slower than the
                // threshold or moving apart.
                if (sp.ApproachSpeed > -s.BounceThreshold || sp.Pn <= 0f) continue;
                float vn = Vector3.Dot(c.Normal, b.V - a.V) + Vector3.Dot(b.W, sp.CrossNB) - Vector3.Dot(a.W, sp.CrossNA);
                // Aims for a parting speed of Bounce times the approach speed. With bounce 0.5,
                // approach -4 and vn now 0, the bracket is -2, and the added push leaves the point
                // parting at 2.
                float next = MathF.Max(sp.Pn - sp.MassN * (vn + c.Bounce * sp.ApproachSpeed), 0f);
                float lambda = next - sp.Pn;
                sp.Pn = next;
                Apply(ref a, ref b, c.Normal * lambda, sp.AngNA * lambda, sp.AngNB * lambda);
            }
        }

        // Position correction on separate velocities that move the bodies this step and are then forgotten.
        for (int iteration = 0; iteration < s.PositionIterations; iteration++)
        {
            for (int i = 0; i < _contactCount; i++)
            {
                ref SolverContact c = ref contacts[i];
                ref SolverBody a = ref bodies[c.BodyA];
                ref SolverBody b = ref bodies[c.BodyB];
                Vector3 n = c.Normal;
                for (int k = 0; k < c.Count; k++)
                {
                    ref SolverPoint sp = ref points[c.FirstPoint + k];
                    // Pseudo starts each step at zero and Bias stays fixed, so points without
                    // overlap beyond the slop take no part.
                    if (sp.Bias <= 0f && sp.Pseudo <= 0f) continue;
                    float vn = Vector3.Dot(n, b.PseudoV - a.PseudoV) + Vector3.Dot(b.PseudoW, sp.CrossNB) - Vector3.Dot(a.PseudoW, sp.CrossNA);
                    float next = MathF.Max(sp.Pseudo + sp.MassN * (sp.Bias - vn), 0f);
                    float lambda = next - sp.Pseudo;
                    sp.Pseudo = next;
                    Vector3 impulse = n * lambda;
                    a.PseudoV -= a.InverseMass * impulse;
                    a.PseudoW -= sp.AngNA * lambda;
                    b.PseudoV += b.InverseMass * impulse;
                    b.PseudoW += sp.AngNB * lambda;
                }
            }
        }

        // The impulses into the manifolds for next step's warm start and the messages; the velocities go back to the
        // bodies as they move.
        for (int i = 0; i < _contactCount; i++)
        {
            ref SolverContact c = ref contacts[i];
            ref Manifold m = ref _pairs[c.Pair].Manifold;
            for (int k = 0; k < c.Count; k++)
            {
                ref SolverPoint sp = ref points[c.FirstPoint + k];
                // Index k fits both sides because Prepare made the solver points in manifold
                // order. This comes after bounce, so the stored push includes it.
                ref ManifoldPoint mp = ref m.Points[k];
                mp.NormalImpulse = sp.Pn;
                mp.TangentImpulse1 = sp.Pt1;
                mp.TangentImpulse2 = sp.Pt2;
            }
        }
    }

    /// <summary>Solver entries for the solid pairs with a body that moves, warm-started from last step.</summary>
    private void Prepare(PhysicsSettings s, float inverseDt)
    {
        for (int i = 0; i < _pairCount; i++)
        {
            ref ColliderPair p = ref _pairs[i];
            // Carried pairs have nothing awake on either side, unless one of their sleepers was just woken.
            if (p.Trigger || p.Manifold.Count == 0 || (p.Carried && !_pairsWoke)) continue;
            // Entry 0 is the one PrepareBodies clears, for a side without a body; body i sits at i
            // + 1.
            ref SolverBody sa = ref _solverBodies[p.BodyA];
            ref SolverBody sb = ref _solverBodies[p.BodyB];
            if (!sa.Moves && !sb.Moves) continue;

            // Both arrays grow before a ref into them is taken, since a ref into the old array
            // would write to entries the solver no longer reads. Room for MaxPoints covers the
            // whole inner loop.
            if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
            if (_pointCount + Manifold.MaxPoints > _points.Length) Array.Resize(ref _points, _points.Length * 2);
            // The entry may hold an earlier step's contact and is not cleared, so a field added to
            // SolverContact must be set here too.
            ref SolverContact c = ref _contacts[_contactCount++];
            c.Pair = i;
            c.BodyA = p.BodyA;
            c.BodyB = p.BodyB;
            c.FirstPoint = _pointCount;
            c.Count = p.Manifold.Count;
            c.Normal = p.Manifold.Normal;
            Tangents(c.Normal, out c.Tangent1, out c.Tangent2);
            c.Friction = p.Friction;
            c.Bounce = p.Bounce;
            c.RollingImpulse = Vector3.Zero;
            c.RollingLever = s.RollingResistance * p.RollingRadius;

            int prevIndex = p.Previous;
            // A pair that was a trigger last step was not solved, so it has no impulses to reuse.
            bool hasPrevious = prevIndex >= 0 && !_prevPairs[prevIndex].Trigger;
            for (int k = 0; k < c.Count; k++)
            {
                ref ManifoldPoint mp = ref p.Manifold.Points[k];
                ref SolverPoint sp = ref _points[_pointCount++];
                // Clears the old totals; Pseudo, and the impulses when WarmStart finds no match,
                // must start from zero.
                sp = default;
                // A side without a body has no centre of mass; a zero arm removes its turning
                // terms.
                Vector3 ra = p.BodyA != 0 ? mp.Point - sa.Com : Vector3.Zero;
                Vector3 rb = p.BodyB != 0 ? mp.Point - sb.Com : Vector3.Zero;
                PreparePoint(ref sp, ra, rb, c.Normal, c.Tangent1, c.Tangent2, sa, sb);
                sp.ApproachSpeed = Vector3.Dot(c.Normal, sb.V - sa.V) + Vector3.Dot(sb.W, sp.CrossNB) - Vector3.Dot(sa.W, sp.CrossNA);
                sp.Allowance = MathF.Max(mp.Separation, 0f) * inverseDt;
                // Speed that pushes out part of the overlap beyond the slop. For example,
                // separation -0.03, slop 0.01, correction 0.2 and 50 steps a second give 0.2 *
                // 0.02 * 50 = 0.2, which is 0.004 of movement in the step.
                sp.Bias = MathF.Min(s.PositionCorrection * MathF.Max(-mp.Separation - s.PenetrationSlop, 0f) * inverseDt, s.MaxDepenetrationSpeed);
                if (hasPrevious) WarmStart(ref sp, mp.Point, ref _prevPairs[prevIndex].Manifold);
            }
        }
    }

    /// <summary>
    /// The normal points from A to B, so B gets the impulse and A its opposite. The angular
    /// arguments are changes of spin already, with the inertia worked in by TurnFor.
    /// </summary>
    private static void Apply(ref SolverBody a, ref SolverBody b, Vector3 impulse, Vector3 angularA, Vector3 angularB)
    {
        a.V -= a.InverseMass * impulse;
        a.W -= angularA;
        b.V += b.InverseMass * impulse;
        b.W += angularB;
    }

    /// <param name="ra">The point from body A's centre of mass.</param>
    /// <param name="rb">The point from body B's centre of mass.</param>
    private static void PreparePoint(ref SolverPoint sp, Vector3 ra, Vector3 rb, Vector3 n, Vector3 t1, Vector3 t2, in SolverBody a, in SolverBody b)
    {
        // The turning part of a point's speed along n is Dot(n, Cross(w, r)), which equals Dot(w,
        // Cross(r, n)). Storing the cross products leaves the iterations with plain dot products.
        sp.CrossNA = Vector3.Cross(ra, n);
        sp.CrossNB = Vector3.Cross(rb, n);
        sp.CrossT1A = Vector3.Cross(ra, t1);
        sp.CrossT1B = Vector3.Cross(rb, t1);
        sp.CrossT2A = Vector3.Cross(ra, t2);
        sp.CrossT2B = Vector3.Cross(rb, t2);
        sp.AngNA = a.TurnFor(sp.CrossNA);
        sp.AngT1A = a.TurnFor(sp.CrossT1A);
        sp.AngT2A = a.TurnFor(sp.CrossT2A);
        sp.AngNB = b.TurnFor(sp.CrossNB);
        sp.AngT1B = b.TurnFor(sp.CrossT1B);
        sp.AngT2B = b.TurnFor(sp.CrossT2B);
        Vector3 inverseMass = a.InverseMass + b.InverseMass;
        // Impulse needed per unit of speed change along the direction. Two bodies of mass 2 hit
        // through their centres give 1 / (0.5 + 0.5) = 1.
        sp.MassN = InverseOf(Vector3.Dot(n, inverseMass * n) + Vector3.Dot(sp.CrossNA, sp.AngNA) + Vector3.Dot(sp.CrossNB, sp.AngNB));
        sp.MassT1 = InverseOf(Vector3.Dot(t1, inverseMass * t1) + Vector3.Dot(sp.CrossT1A, sp.AngT1A) + Vector3.Dot(sp.CrossT1B, sp.AngT1B));
        sp.MassT2 = InverseOf(Vector3.Dot(t2, inverseMass * t2) + Vector3.Dot(sp.CrossT2A, sp.AngT2A) + Vector3.Dot(sp.CrossT2B, sp.AngT2B));
    }

    private static float RoundRadius(in ColliderShape shape) => shape.Kind == ShapeKind.Box ? 0f : shape.Radius;

    /// <summary>An angular impulse against the bodies' relative spin, up to the contact push times the lever, so balls roll to a stop.</summary>
    private void ResistRolling(ref SolverContact c, ref SolverBody a, ref SolverBody b)
    {
        Vector3 spin = b.W - a.W;
        float speed = spin.Length();
        // Too little spin to divide by for an axis.
        if (speed < 1e-6f) return;
        Vector3 axis = spin / speed;
        float k = Vector3.Dot(axis, a.TurnFor(axis) + b.TurnFor(axis));
        if (k <= 1e-12f) return;
        float push = 0f;
        for (int i = 0; i < c.Count; i++) push += _points[c.FirstPoint + i].Pn;
        float limit = c.RollingLever * push;
        // The second term alone would stop the relative spin, twist about the normal included; the
        // sum with what was already given is then held to the limit.
        Vector3 total = c.RollingImpulse - axis * (speed / k);
        float length = total.Length();
        // With no push the limit is zero, and rolling impulse given earlier in the step is taken
        // back. A zero length never gets to the division.
        if (length > limit) total *= limit / length;
        Vector3 delta = total - c.RollingImpulse;
        c.RollingImpulse = total;
        a.W -= a.TurnFor(delta);
        b.W += b.TurnFor(delta);
    }

    /// <summary>
    /// Zero where neither body can respond, so the impulse along that direction stays as it is
    /// instead of becoming infinite.
    /// </summary>
    private static float InverseOf(float k) => k > 1e-12f ? 1f / k : 0f;

    private static void WarmStart(ref SolverPoint sp, Vector3 point, ref Manifold previous)
    {
        // Starting at the squared limit makes the search find the nearest old point within it, or
        // none.
        float best = WarmStartMatchDistance * WarmStartMatchDistance;
        int match = -1;
        for (int k = 0; k < previous.Count; k++)
        {
            float d = Vector3.DistanceSquared(previous.Points[k].Point, point);
            if (d < best) { best = d; match = k; }
        }
        if (match < 0) return;
        ref ManifoldPoint old = ref previous.Points[match];
        sp.Pn = old.NormalImpulse;
        sp.Pt1 = old.TangentImpulse1;
        sp.Pt2 = old.TangentImpulse2;
    }

    /// <summary>
    /// Depends on the normal alone, so an unchanged normal gives the same tangents next step and
    /// the stored friction impulses keep their directions. The normal must have unit length.
    /// </summary>
    private static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        // The branch keeps the vector to normalize away from zero length: when X is small, Y or Z
        // must be large. A normal of (0, 1, 0) gives t1 = (0, 0, -1) and t2 = (-1, 0, 0).
        t1 = MathF.Abs(n.X) >= 0.57735f ? Vector3.Normalize(new Vector3(n.Y, -n.X, 0f)) : Vector3.Normalize(new Vector3(0f, n.Z, -n.Y));
        t2 = Vector3.Cross(n, t1);
    }
}
