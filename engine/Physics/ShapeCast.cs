/*
 * Cast sends spheres and capsules to RayCapsule as they stand, and takes boxes into their own axes
 * for RoundedBoxLocal, turning the normal back afterwards. Both try several simple surfaces,
 * passing the best distance so far as the limit for the next, so the nearest hit is what remains.
 * Directions must have unit length, because RaySphere solves its quadratic without dividing by the
 * direction's squared length. No state is kept between calls.
 */
using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Rays and swept spheres against one shape. A sphere swept against a shape is a ray against the shape grown by the
/// radius: a bigger sphere, a fatter capsule, or a rounded box (three slabs and twelve edge capsules). A cast that
/// starts inside a shape does not hit it.
/// </summary>
internal static class ShapeCast
{
    /// <summary>Distance along the unit <paramref name="dir"/> at which a sphere of <paramref name="radius"/> (0: a ray) first touches the shape.</summary>
    public static bool Cast(in ColliderShape shape, Vector3 origin, Vector3 dir, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        if (shape.Kind != ShapeKind.Box)
            return RayCapsule(origin, dir, maxDistance, shape.PointA, shape.PointB, shape.Radius + radius, out distance, out normal);

        // The distance found in box axes is returned unchanged, which relies on these conversions
        // keeping lengths.
        Vector3 o = shape.ToBoxLocal(origin);
        Vector3 d = shape.ToBoxLocalDirection(dir);
        Vector3 h = shape.HalfExtents;
        if (!RoundedBoxLocal(o, d, h, radius, maxDistance, out distance, out Vector3 localNormal))
        {
            normal = default;
            return false;
        }
        normal = shape.BoxDirection(localNormal);
        return true;
    }

    private static bool RoundedBoxLocal(Vector3 o, Vector3 d, Vector3 h, float r, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // Starting inside (or touching) the grown box: no hit, as for every shape.
        Vector3 outside = o - Vector3.Clamp(o, -h, h);
        // The vector runs from the nearest box point to the origin, so corners count as round:
        // with h = (1, 1, 1), r = 0.5 and o = (1.4, 1.4, 0) it is (0.4, 0.4, 0), squared 0.32
        // against 0.25, hence outside.
        if (outside.LengthSquared() <= r * r) return false;

        bool hit = false;
        float best = maxDistance;
        if (r <= 0f)
        {
            if (RayBoxLocal(o, d, h, best, out float t, out Vector3 n)) { best = t; normal = n; hit = true; }
            distance = best;
            return hit;
        }
        // Slabs: the box grown by r along one axis at a time.
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 grown = h + (axis == 0 ? new Vector3(r, 0, 0) : axis == 1 ? new Vector3(0, r, 0) : new Vector3(0, 0, r));
            if (RayBoxLocal(o, d, grown, best, out float t, out Vector3 n)) { best = t; normal = n; hit = true; }
        }
        // Edges: capsules along the twelve edges.
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            for (int corner = 0; corner < 4; corner++)
            {
                // Bit 0 of corner picks the side on u and bit 1 the side on v: axis 0, corner 2
                // gives the edge along X at (-h.Y, +h.Z). The capsule ends also round the box's
                // corners.
                Vector3 offset = Unit(u) * (Narrowphase.C(h, u) * ((corner & 1) == 0 ? -1f : 1f))
                               + Unit(v) * (Narrowphase.C(h, v) * ((corner & 2) == 0 ? -1f : 1f));
                Vector3 along = Unit(axis) * Narrowphase.C(h, axis);
                if (RayCapsule(o, d, best, offset - along, offset + along, r, out float t, out Vector3 n)) { best = t; normal = n; hit = true; }
            }
        }
        // After a miss this is maxDistance, not 0, so only the return value tells a hit.
        distance = best;
        return hit;
    }

    private static Vector3 Unit(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;

    private static bool RayBoxLocal(Vector3 o, Vector3 d, Vector3 h, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float enter = 0f, exit = maxDistance;
        int enterAxis = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Narrowphase.C(o, axis), da = Narrowphase.C(d, axis), ha = Narrowphase.C(h, axis);
            // A ray parallel to this pair of planes never crosses them: it either misses outright
            // or the axis sets no limit, and the division below is avoided.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            float inv = 1f / da;
            float t1 = (-ha - oa) * inv, t2 = (ha - oa) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The box is entered at the last of the three entries, and that axis gives the normal.
            // From x = -3 along +X with h.X = 1, t1 = 2 and t2 = 4, so enter is 2 and the normal
            // is -X.
            if (t1 > enter) { enter = t1; enterAxis = axis; }
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        if (enterAxis < 0) return false; // origin inside
        distance = enter;
        normal = Unit(enterAxis) * (Narrowphase.C(d, enterAxis) > 0f ? -1f : 1f);
        return true;
    }

    /// <summary>Ray against a capsule (a sphere when both ends meet).</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, float maxDistance, Vector3 a, Vector3 b, float r, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (Vector3.DistanceSquared(o, Narrowphase.ClosestOnSegment(o, a, b)) <= r * r) return false;
        bool hit = false;
        float best = maxDistance;
        Vector3 ab = b - a;
        float len = ab.Length();
        if (len > 1e-6f)
        {
            Vector3 axis = ab / len;
            Vector3 m = o - a;
            // Taking out the parts along the axis leaves a ray against a circle of radius r. With
            // qb as half the linear term, the usual factors 4 and 2 drop out.
            Vector3 dp = d - axis * Vector3.Dot(d, axis);
            Vector3 mp = m - axis * Vector3.Dot(m, axis);
            float qa = Vector3.Dot(dp, dp), qb = Vector3.Dot(mp, dp), qc = Vector3.Dot(mp, mp) - r * r;
            // A ray along the axis cannot cross the side, so only the end balls can stop it.
            if (qa > 1e-12f)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / qa;
                    if (t >= 0f && t <= best)
                    {
                        Vector3 p = o + d * t;
                        float along = Vector3.Dot(p - a, axis);
                        // The quadratic describes an endless cylinder; beyond either end the balls
                        // below decide.
                        if (along >= 0f && along <= len)
                        {
                            best = t;
                            normal = Vector3.Normalize(p - (a + axis * along));
                            hit = true;
                        }
                    }
                }
            }
        }
        if (RaySphere(o, d, best, a, r, out float ta) ) { best = ta; normal = Vector3.Normalize(o + d * ta - a); hit = true; }
        if (len > 1e-6f && RaySphere(o, d, best, b, r, out float tb)) { best = tb; normal = Vector3.Normalize(o + d * tb - b); hit = true; }
        distance = best;
        return hit;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, float maxDistance, Vector3 c, float r, out float distance)
    {
        distance = 0f;
        Vector3 m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry: starting 5 from the centre, heading at it with r = 1, b =
        // -5, cc = 24 and disc = 1 give t = 4.
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;
        distance = t;
        return true;
    }
}
