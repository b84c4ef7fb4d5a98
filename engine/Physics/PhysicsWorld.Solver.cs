using System.Numerics;

namespace GearRun.Engine;

public sealed partial class PhysicsWorld
{
    private const float WarmStartMatchDistance = 0.05f;

    private SolverBody[] _solverBodies = new SolverBody[64];
    private int _solverBodyCount;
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
        _solverBodyCount = 1;
        _solverBodies[0] = default;
        _pointCount = 0;
        float inverseDt = 1f / dt;

        for (int i = 0; i < _pairCount; i++)
        {
            ref ColliderPair p = ref _pairs[i];
            if (p.Trigger || p.Manifold.Count == 0) continue;
            RigidBody? ba = p.A.AttachedBody, bb = p.B.AttachedBody;
            bool aMoves = ba is { IsDynamic: true, Sleeping: false };
            bool bMoves = bb is { IsDynamic: true, Sleeping: false };
            if (!aMoves && !bMoves) continue;
            p.Solve = true;
            p.BodyA = SolverIndex(ba);
            p.BodyB = SolverIndex(bb);
            Vector3 n = p.Manifold.Normal;
            Tangents(n, out p.Tangent1, out p.Tangent2);
            p.FirstPoint = _pointCount;
            p.RollingImpulse = Vector3.Zero;
            p.RollingLever = s.RollingResistance * MathF.Max(RoundRadius(p.A), RoundRadius(p.B));
            if (_pointCount + Manifold.MaxPoints > _points.Length) Array.Resize(ref _points, _points.Length * 2);

            bool hasPrevious = _prevPairIndex.TryGetValue(p.Key, out int prevIndex) && !_prevPairs[prevIndex].Trigger;
            ref SolverBody sa = ref _solverBodies[p.BodyA];
            ref SolverBody sb = ref _solverBodies[p.BodyB];
            for (int k = 0; k < p.Manifold.Count; k++)
            {
                ref ManifoldPoint mp = ref p.Manifold.Points[k];
                var sp = new SolverPoint
                {
                    RA = ba != null ? mp.Point - ba.ComPosition : Vector3.Zero,
                    RB = bb != null ? mp.Point - bb.ComPosition : Vector3.Zero,
                };
                Prepare(ref sp, n, p.Tangent1, p.Tangent2, aMoves ? ba : null, bMoves ? bb : null, sa.InverseMass, sb.InverseMass);
                sp.ApproachSpeed = Vector3.Dot(n, sb.V - sa.V) + Vector3.Dot(sb.W, sp.CrossNB) - Vector3.Dot(sa.W, sp.CrossNA);
                sp.Allowance = MathF.Max(mp.Separation, 0f) * inverseDt;
                sp.Bias = MathF.Min(s.PositionCorrection * MathF.Max(-mp.Separation - s.PenetrationSlop, 0f) * inverseDt, s.MaxDepenetrationSpeed);
                if (hasPrevious) WarmStart(ref sp, mp.Point, ref _prevPairs[prevIndex].Manifold);
                _points[_pointCount++] = sp;
            }
        }

        // Warm start.
        for (int i = 0; i < _pairCount; i++)
        {
            ref ColliderPair p = ref _pairs[i];
            if (!p.Solve) continue;
            ref SolverBody a = ref _solverBodies[p.BodyA];
            ref SolverBody b = ref _solverBodies[p.BodyB];
            for (int k = 0; k < p.Manifold.Count; k++)
            {
                ref SolverPoint sp = ref _points[p.FirstPoint + k];
                Vector3 impulse = p.Manifold.Normal * sp.Pn + p.Tangent1 * sp.Pt1 + p.Tangent2 * sp.Pt2;
                a.V -= a.InverseMass * impulse;
                a.W -= sp.AngNA * sp.Pn + sp.AngT1A * sp.Pt1 + sp.AngT2A * sp.Pt2;
                b.V += b.InverseMass * impulse;
                b.W += sp.AngNB * sp.Pn + sp.AngT1B * sp.Pt1 + sp.AngT2B * sp.Pt2;
            }
        }

        for (int iteration = 0; iteration < s.SolverIterations; iteration++)
        {
            for (int i = 0; i < _pairCount; i++)
            {
                ref ColliderPair p = ref _pairs[i];
                if (!p.Solve) continue;
                ref SolverBody a = ref _solverBodies[p.BodyA];
                ref SolverBody b = ref _solverBodies[p.BodyB];
                Vector3 n = p.Manifold.Normal, t1 = p.Tangent1, t2 = p.Tangent2;
                for (int k = 0; k < p.Manifold.Count; k++)
                {
                    ref SolverPoint sp = ref _points[p.FirstPoint + k];
                    float limit = p.Friction * sp.Pn;

                    float vt = Vector3.Dot(t1, b.V - a.V) + Vector3.Dot(b.W, sp.CrossT1B) - Vector3.Dot(a.W, sp.CrossT1A);
                    float next = Math.Clamp(sp.Pt1 - vt * sp.MassT1, -limit, limit);
                    float lambda = next - sp.Pt1;
                    sp.Pt1 = next;
                    Apply(ref a, ref b, t1 * lambda, sp.AngT1A * lambda, sp.AngT1B * lambda);

                    vt = Vector3.Dot(t2, b.V - a.V) + Vector3.Dot(b.W, sp.CrossT2B) - Vector3.Dot(a.W, sp.CrossT2A);
                    next = Math.Clamp(sp.Pt2 - vt * sp.MassT2, -limit, limit);
                    lambda = next - sp.Pt2;
                    sp.Pt2 = next;
                    Apply(ref a, ref b, t2 * lambda, sp.AngT2A * lambda, sp.AngT2B * lambda);

                    float vn = Vector3.Dot(n, b.V - a.V) + Vector3.Dot(b.W, sp.CrossNB) - Vector3.Dot(a.W, sp.CrossNA);
                    next = MathF.Max(sp.Pn + sp.MassN * (-sp.Allowance - vn), 0f);
                    lambda = next - sp.Pn;
                    sp.Pn = next;
                    Apply(ref a, ref b, n * lambda, sp.AngNA * lambda, sp.AngNB * lambda);
                }
                if (p.RollingLever > 0f) ResistRolling(ref p, ref a, ref b);
            }
        }

        // Bounce: only for points that were approaching fast and did push.
        for (int i = 0; i < _pairCount; i++)
        {
            ref ColliderPair p = ref _pairs[i];
            if (!p.Solve || p.Bounce <= 0f) continue;
            ref SolverBody a = ref _solverBodies[p.BodyA];
            ref SolverBody b = ref _solverBodies[p.BodyB];
            Vector3 n = p.Manifold.Normal;
            for (int k = 0; k < p.Manifold.Count; k++)
            {
                ref SolverPoint sp = ref _points[p.FirstPoint + k];
                if (sp.ApproachSpeed > -s.BounceThreshold || sp.Pn <= 0f) continue;
                float vn = Vector3.Dot(n, b.V - a.V) + Vector3.Dot(b.W, sp.CrossNB) - Vector3.Dot(a.W, sp.CrossNA);
                float next = MathF.Max(sp.Pn - sp.MassN * (vn + p.Bounce * sp.ApproachSpeed), 0f);
                float lambda = next - sp.Pn;
                sp.Pn = next;
                Apply(ref a, ref b, n * lambda, sp.AngNA * lambda, sp.AngNB * lambda);
            }
        }

        // Position correction on separate velocities that move the bodies this step and are then forgotten.
        for (int iteration = 0; iteration < s.PositionIterations; iteration++)
        {
            for (int i = 0; i < _pairCount; i++)
            {
                ref ColliderPair p = ref _pairs[i];
                if (!p.Solve) continue;
                ref SolverBody a = ref _solverBodies[p.BodyA];
                ref SolverBody b = ref _solverBodies[p.BodyB];
                Vector3 n = p.Manifold.Normal;
                for (int k = 0; k < p.Manifold.Count; k++)
                {
                    ref SolverPoint sp = ref _points[p.FirstPoint + k];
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

        // Results back to the bodies and the impulses into the manifolds for next step's warm start.
        for (int i = 1; i < _solverBodyCount; i++)
        {
            ref SolverBody sb = ref _solverBodies[i];
            RigidBody body = sb.Body!;
            if (body.IsDynamic && !body.Sleeping)
            {
                body.LinearVelocity = sb.V;
                body.AngularVelocityRadians = sb.W;
            }
            sb.Body = null;
        }
        for (int i = 0; i < _pairCount; i++)
        {
            ref ColliderPair p = ref _pairs[i];
            if (!p.Solve) continue;
            for (int k = 0; k < p.Manifold.Count; k++)
            {
                ref SolverPoint sp = ref _points[p.FirstPoint + k];
                ref ManifoldPoint mp = ref p.Manifold.Points[k];
                mp.NormalImpulse = sp.Pn;
                mp.TangentImpulse1 = sp.Pt1;
                mp.TangentImpulse2 = sp.Pt2;
            }
        }
    }

    private static void Apply(ref SolverBody a, ref SolverBody b, Vector3 impulse, Vector3 angularA, Vector3 angularB)
    {
        a.V -= a.InverseMass * impulse;
        a.W -= angularA;
        b.V += b.InverseMass * impulse;
        b.W += angularB;
    }

    private int SolverIndex(RigidBody? body)
    {
        if (body == null) return 0;
        if (body.SolverStamp == _stepCount) return body.SolverIndex;
        if (_solverBodyCount == _solverBodies.Length) Array.Resize(ref _solverBodies, _solverBodies.Length * 2);
        bool moves = body.IsDynamic && !body.Sleeping;
        _solverBodies[_solverBodyCount] = new SolverBody
        {
            Body = body,
            V = body.Sleeping ? Vector3.Zero : body.LinearVelocity,
            W = body.Sleeping ? Vector3.Zero : body.AngularVelocityRadians,
            InverseMass = moves ? body.PositionMask / body.Mass : Vector3.Zero,
            Moves = moves,
        };
        body.SolverStamp = _stepCount;
        body.SolverIndex = _solverBodyCount;
        return _solverBodyCount++;
    }

    private static void Prepare(ref SolverPoint sp, Vector3 n, Vector3 t1, Vector3 t2, RigidBody? a, RigidBody? b, Vector3 invMassA, Vector3 invMassB)
    {
        sp.CrossNA = Vector3.Cross(sp.RA, n);
        sp.CrossNB = Vector3.Cross(sp.RB, n);
        sp.CrossT1A = Vector3.Cross(sp.RA, t1);
        sp.CrossT1B = Vector3.Cross(sp.RB, t1);
        sp.CrossT2A = Vector3.Cross(sp.RA, t2);
        sp.CrossT2B = Vector3.Cross(sp.RB, t2);
        if (a != null)
        {
            sp.AngNA = a.ApplyInverseInertia(sp.CrossNA);
            sp.AngT1A = a.ApplyInverseInertia(sp.CrossT1A);
            sp.AngT2A = a.ApplyInverseInertia(sp.CrossT2A);
        }
        if (b != null)
        {
            sp.AngNB = b.ApplyInverseInertia(sp.CrossNB);
            sp.AngT1B = b.ApplyInverseInertia(sp.CrossT1B);
            sp.AngT2B = b.ApplyInverseInertia(sp.CrossT2B);
        }
        sp.MassN = InverseOf(Vector3.Dot(n, (invMassA + invMassB) * n) + Vector3.Dot(sp.CrossNA, sp.AngNA) + Vector3.Dot(sp.CrossNB, sp.AngNB));
        sp.MassT1 = InverseOf(Vector3.Dot(t1, (invMassA + invMassB) * t1) + Vector3.Dot(sp.CrossT1A, sp.AngT1A) + Vector3.Dot(sp.CrossT1B, sp.AngT1B));
        sp.MassT2 = InverseOf(Vector3.Dot(t2, (invMassA + invMassB) * t2) + Vector3.Dot(sp.CrossT2A, sp.AngT2A) + Vector3.Dot(sp.CrossT2B, sp.AngT2B));
    }

    private static float RoundRadius(Collider c) => c.WorldShape.Kind == ShapeKind.Box ? 0f : c.WorldShape.Radius;

    /// <summary>An angular impulse against the bodies' relative spin, up to the contact push times the lever, so balls roll to a stop.</summary>
    private void ResistRolling(ref ColliderPair p, ref SolverBody a, ref SolverBody b)
    {
        Vector3 spin = b.W - a.W;
        float speed = spin.Length();
        if (speed < 1e-6f) return;
        Vector3 axis = spin / speed;
        Vector3 responseA = a.Moves ? a.Body!.ApplyInverseInertia(axis) : Vector3.Zero;
        Vector3 responseB = b.Moves ? b.Body!.ApplyInverseInertia(axis) : Vector3.Zero;
        float k = Vector3.Dot(axis, responseA + responseB);
        if (k <= 1e-12f) return;
        float push = 0f;
        for (int i = 0; i < p.Manifold.Count; i++) push += _points[p.FirstPoint + i].Pn;
        float limit = p.RollingLever * push;
        Vector3 total = p.RollingImpulse - axis * (speed / k);
        float length = total.Length();
        if (length > limit) total *= limit / length;
        Vector3 delta = total - p.RollingImpulse;
        p.RollingImpulse = total;
        if (a.Moves) a.W -= a.Body!.ApplyInverseInertia(delta);
        if (b.Moves) b.W += b.Body!.ApplyInverseInertia(delta);
    }

    private static float InverseOf(float k) => k > 1e-12f ? 1f / k : 0f;

    private static void WarmStart(ref SolverPoint sp, Vector3 point, ref Manifold previous)
    {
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

    private static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        t1 = MathF.Abs(n.X) >= 0.57735f ? Vector3.Normalize(new Vector3(n.Y, -n.X, 0f)) : Vector3.Normalize(new Vector3(0f, n.Z, -n.Y));
        t2 = Vector3.Cross(n, t1);
    }
}
