/*
 * Builds the contact manifold of two world shapes. Collide picks a routine by shape kind, and a
 * routine adds no points once it finds a gap wider than the margin. Box against rounded is solved
 * in the box's local space and carried back to world space. Box against box searches for the axis
 * of least overlap, then either joins two edges at one point or clips one face against another and
 * thins the result to what a Manifold holds. The class keeps no state: results go into the
 * caller's Manifold.
 */
using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Contact points between two world shapes. Spheres and capsules are both "rounded segments" (a sphere's segment has
/// no length), so three routines cover every pair: rounded–rounded, box–rounded and box–box. Points up to
/// <c>margin</c> apart are reported too, so resting and fast bodies get their contacts a step early.
/// </summary>
internal static class Narrowphase
{
    /// <summary>
    /// Read the normal only when this returns true. A miss sets Count to 0 but leaves in Normal
    /// whatever the caller had there, possibly negated by the flip below.
    /// </summary>
    public static bool Collide(in ColliderShape a, in ColliderShape b, float margin, ref Manifold m)
    {
        m.Count = 0;
        bool aBox = a.Kind == ShapeKind.Box, bBox = b.Kind == ShapeKind.Box;
        if (!aBox && !bBox) RoundRound(a, b, margin, ref m);
        else if (aBox && !bBox) BoxRound(a, b, margin, ref m);
        else if (!aBox)
        {
            // BoxRound takes the box first, so its normal points from b to a here and has to be
            // flipped. The points lie halfway between the two surfaces, so swapping the sides does
            // not move them.
            BoxRound(b, a, margin, ref m);
            m.Flip();
        }
        else BoxBox(a, b, margin, ref m);
        return m.Count > 0;
    }

    /// <summary>True when the shapes overlap (touching counts).</summary>
    public static bool Overlaps(in ColliderShape a, in ColliderShape b)
    {
        // A margin of 0 still lets touching shapes through, because the routines reject only a gap
        // strictly greater than the margin.
        Manifold m = default;
        return Collide(a, b, 0f, ref m) && m.MinSeparation <= 0f;
    }

    /// <summary>
    /// Reduces both shapes to the closest points of their segments and treats those as spheres.
    /// With radii 0.5 and 0.5 and centres 0.9 apart, sep is -0.1, b's surface is 0.4 from ca, and
    /// the contact point lands at 0.45, midway through the overlap.
    /// </summary>
    private static void RoundRound(in ColliderShape a, in ColliderShape b, float margin, ref Manifold m)
    {
        ClosestSegments(a.PointA, a.PointB, b.PointA, b.PointB, out Vector3 ca, out Vector3 cb);
        Vector3 d = cb - ca;
        float dist = d.Length();
        float sep = dist - a.Radius - b.Radius;
        if (sep > margin) return;
        // When the segments touch or cross there is no direction to divide out, so straight up is
        // used to keep the normal finite.
        Vector3 n = dist > 1e-6f ? d / dist : Vector3.UnitY;
        Vector3 onB = cb - n * b.Radius;
        m.Normal = n;
        m.Add(onB - n * (sep * 0.5f), sep);
    }

    /// <summary>
    /// Finds the segment point nearest the box, takes normal and separation from it, then tries the
    /// segment's ends for a second point. The normal points from the box to the rounded shape.
    /// </summary>
    private static void BoxRound(in ColliderShape box, in ColliderShape round, float margin, ref Manifold m)
    {
        Vector3 h = box.HalfExtents;
        float r = round.Radius;
        Vector3 l0 = box.ToBoxLocal(round.PointA);
        Vector3 l1 = box.ToBoxLocal(round.PointB);
        Vector3 d = l1 - l0;
        float dd = d.LengthSquared();

        // Closest point of the segment to the box: alternate projections, which converge for a convex box.
        float t = 0f;
        if (dd > 1e-9f)
        {
            t = 0.5f;
            // Each pass clamps the current segment point into the box, then projects that box
            // point back onto the segment. It stops when t moves less than 1e-5, or after eight
            // passes, which bounds the cost.
            for (int k = 0; k < 8; k++)
            {
                Vector3 c = Vector3.Clamp(l0 + d * t, -h, h);
                float next = MathX.Clamp01(Vector3.Dot(c - l0, d) / dd);
                if (MathF.Abs(next - t) < 1e-5f) { t = next; break; }
                t = next;
            }
        }
        Vector3 q = l0 + d * t;
        PointBox(q, r, h, out Vector3 nLocal, out float sep);
        if (sep > margin) return;
        Vector3 n = box.BoxDirection(nLocal);
        m.Normal = n;

        // Ends are tried before the closest point so that two touching ends replace it. With one
        // or no touching end the closest point is added as well, so the result is one or two
        // points.
        int ends = 0;
        if (dd > 1e-9f)
        {
            // A capsule lying along a face touches at both ends: two points keep it from rocking.
            float apart = dd * 0.0025f;
            if (EndTouches(l0, q, r, h, nLocal, margin, apart, out float s0)) { AddRound(box, l0, n, r, s0, ref m); ends++; }
            if (EndTouches(l1, q, r, h, nLocal, margin, apart, out float s1)) { AddRound(box, l1, n, r, s1, ref m); ends++; }
        }
        if (ends < 2) AddRound(box, q, n, r, sep, ref m);
    }

    /// <summary>
    /// An end counts only if it is farther from the closest point than 5% of the segment's length
    /// (apart is that distance squared), else it would nearly duplicate it. Its own normal must
    /// also lie within about 11 degrees of the main one, so that an end facing another side of the
    /// box is not given the shared normal.
    /// </summary>
    private static bool EndTouches(Vector3 end, Vector3 closest, float r, Vector3 h, Vector3 nLocal, float margin, float apart, out float sep)
    {
        sep = 0f;
        if (Vector3.DistanceSquared(end, closest) <= apart) return false;
        PointBox(end, r, h, out Vector3 n, out sep);
        return sep <= margin && Vector3.Dot(n, nLocal) > 0.98f;
    }

    /// <summary>
    /// Takes the centre in box space but the normal in world space. The point is put halfway
    /// between the round surface and the box surface.
    /// </summary>
    private static void AddRound(in ColliderShape box, Vector3 centerLocal, Vector3 n, float r, float sep, ref Manifold m)
    {
        Vector3 onRound = box.BoxPoint(centerLocal) - n * r;
        m.Add(onRound - n * (sep * 0.5f), sep);
    }

    /// <summary>Separation of a sphere (centre in box space) from a box centred at the origin, and the outward normal.</summary>
    private static void PointBox(Vector3 p, float r, Vector3 h, out Vector3 n, out float sep)
    {
        Vector3 c = Vector3.Clamp(p, -h, h);
        Vector3 d = p - c;
        float dist2 = d.LengthSquared();
        if (dist2 > 1e-12f)
        {
            float dist = MathF.Sqrt(dist2);
            n = d / dist;
            sep = dist - r;
            return;
        }
        // Centre inside: leave through the nearest face.
        float px = h.X - MathF.Abs(p.X), py = h.Y - MathF.Abs(p.Y), pz = h.Z - MathF.Abs(p.Z);
        // Picks the axis with the least depth to a face; ties go to X, then Y. For half extents of
        // 1, centre (0.7, 0, 0) and radius 0.5, px is 0.3, the normal is +X and sep is -0.8: the
        // sphere must move that far to clear the face.
        if (px <= py && px <= pz) { n = new Vector3(p.X < 0f ? -1f : 1f, 0f, 0f); sep = -px - r; }
        else if (py <= pz) { n = new Vector3(0f, p.Y < 0f ? -1f : 1f, 0f); sep = -py - r; }
        else { n = new Vector3(0f, 0f, p.Z < 0f ? -1f : 1f); sep = -pz - r; }
    }

    /// <summary>
    /// Separating axis test over three face axes of each box and the cross products of their edges.
    /// On each axis s is the centre distance minus both half widths, so a value above the margin
    /// proves the boxes apart and ends the search. The largest s is the shallowest overlap and
    /// decides the contact.
    /// </summary>
    private static void BoxBox(in ColliderShape a, in ColliderShape b, float margin, ref Manifold m)
    {
        Vector3 t = b.Center - a.Center;
        Vector3 ha = a.HalfExtents, hb = b.HalfExtents;
        // Entry i * 3 + j is the absolute cosine between a's axis i and b's axis j, shared by both
        // face loops. The small addition widens the projected boxes slightly, leaning those tests
        // toward overlap.
        Span<float> absR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                absR[i * 3 + j] = MathF.Abs(Vector3.Dot(a.Axis(i), b.Axis(j))) + 1e-6f;

        float bestA = float.NegativeInfinity;
        int axisA = 0;
        for (int i = 0; i < 3; i++)
        {
            float s = MathF.Abs(Vector3.Dot(t, a.Axis(i))) - (C(ha, i) + hb.X * absR[i * 3] + hb.Y * absR[i * 3 + 1] + hb.Z * absR[i * 3 + 2]);
            if (s > margin) return;
            if (s > bestA) { bestA = s; axisA = i; }
        }
        float bestB = float.NegativeInfinity;
        int axisB = 0;
        for (int j = 0; j < 3; j++)
        {
            float s = MathF.Abs(Vector3.Dot(t, b.Axis(j))) - (ha.X * absR[j] + ha.Y * absR[3 + j] + ha.Z * absR[6 + j] + C(hb, j));
            if (s > margin) return;
            if (s > bestB) { bestB = s; axisB = j; }
        }
        float bestEdge = float.NegativeInfinity;
        int edgeA = 0, edgeB = 0;
        Vector3 edgeAxis = default;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                Vector3 l = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len = l.Length();
                // Nearly parallel edges give a cross product too short to normalise, and the face
                // axes already cover that direction.
                if (len < 1e-4f) continue;
                l /= len;
                float ra = ha.X * MathF.Abs(Vector3.Dot(a.AxisX, l)) + ha.Y * MathF.Abs(Vector3.Dot(a.AxisY, l)) + ha.Z * MathF.Abs(Vector3.Dot(a.AxisZ, l));
                float rb = hb.X * MathF.Abs(Vector3.Dot(b.AxisX, l)) + hb.Y * MathF.Abs(Vector3.Dot(b.AxisY, l)) + hb.Z * MathF.Abs(Vector3.Dot(b.AxisZ, l));
                float s = MathF.Abs(Vector3.Dot(t, l)) - ra - rb;
                if (s > margin) return;
                if (s > bestEdge) { bestEdge = s; edgeA = i; edgeB = j; edgeAxis = l; }
            }
        }

        // Face axes win ties: they give four stable points where an edge gives one.
        const float relative = 0.98f, absolute = 0.001f;
        // The switch to b's face needs a clear gain, so small changes in pose do not swap the
        // reference face. With bestA at -0.1, bestB must exceed -0.097; for an edge to beat a face
        // at -0.1 it must exceed -0.088.
        bool useB = bestB > relative * bestA + absolute;
        float bestFace = useB ? bestB : bestA;
        if (bestEdge > relative * bestFace + 0.01f)
        {
            Vector3 n = Vector3.Dot(t, edgeAxis) < 0f ? -edgeAxis : edgeAxis;
            EdgeContact(a, b, edgeA, edgeB, n, ref m);
            return;
        }
        if (!useB)
        {
            Vector3 n = a.Axis(axisA);
            if (Vector3.Dot(t, n) < 0f) n = -n;
            FaceContact(a, axisA, n, b, margin, n, ref m);
        }
        else
        {
            Vector3 n = b.Axis(axisB);
            if (Vector3.Dot(t, n) < 0f) n = -n;
            // Here b is the reference, so its outward normal toward a is -n, while the manifold
            // still gets n, pointing from a to b.
            FaceContact(b, axisB, -n, a, margin, n, ref m);
        }
        if (m.Count == 0 && bestFace <= 0f)
        {
            m.Normal = useB ? -Vector3.Normalize(t) : Vector3.Normalize(t);
            m.Add((a.Center + b.Center) * 0.5f, bestFace);
        }
    }

    /// <summary>
    /// Starts at each centre and moves along the two axes other than the edge's own, toward the
    /// other box, to reach the middle of the facing edge. The contact is midway between the closest
    /// points of those edges, with their gap measured along n.
    /// </summary>
    private static void EdgeContact(in ColliderShape a, in ColliderShape b, int i, int j, Vector3 n, ref Manifold m)
    {
        Vector3 pa = a.Center, pb = b.Center;
        for (int k = 0; k < 3; k++)
        {
            if (k != i) pa += a.Axis(k) * (C(a.HalfExtents, k) * Sign(Vector3.Dot(a.Axis(k), n)));
            if (k != j) pb -= b.Axis(k) * (C(b.HalfExtents, k) * Sign(Vector3.Dot(b.Axis(k), n)));
        }
        Vector3 ea = a.Axis(i) * C(a.HalfExtents, i);
        Vector3 eb = b.Axis(j) * C(b.HalfExtents, j);
        ClosestSegments(pa - ea, pa + ea, pb - eb, pb + eb, out Vector3 ca, out Vector3 cb);
        m.Normal = n;
        m.Add((ca + cb) * 0.5f, Vector3.Dot(cb - ca, n));
    }

    /// <summary>
    /// Clips the face of <paramref name="incident"/> that faces the reference face against the reference face's sides;
    /// the clipped points within the margin become the contact points.
    /// </summary>
    private static void FaceContact(in ColliderShape reference, int refAxis, Vector3 refNormal, in ColliderShape incident, float margin, Vector3 normal, ref Manifold m)
    {
        // The incident face is the one whose normal is most opposed to the reference normal: first
        // the best aligned axis, then the sign that points back at the reference box.
        int incAxis = 0;
        float most = -1f;
        for (int j = 0; j < 3; j++)
        {
            float d = MathF.Abs(Vector3.Dot(incident.Axis(j), refNormal));
            if (d > most) { most = d; incAxis = j; }
        }
        Vector3 incNormal = incident.Axis(incAxis);
        if (Vector3.Dot(incNormal, refNormal) > 0f) incNormal = -incNormal;
        int iu = (incAxis + 1) % 3, iv = (incAxis + 2) % 3;
        Vector3 incCenter = incident.Center + incNormal * C(incident.HalfExtents, incAxis);
        Vector3 u = incident.Axis(iu) * C(incident.HalfExtents, iu);
        Vector3 v = incident.Axis(iv) * C(incident.HalfExtents, iv);

        // The incident face starts with 4 corners, and clipping a convex polygon by one plane adds
        // at most one point, so four planes give at most 8 and 16 leaves room.
        Span<Vector3> bufA = stackalloc Vector3[16];
        Span<Vector3> bufB = stackalloc Vector3[16];
        bufA[0] = incCenter + u + v;
        bufA[1] = incCenter - u + v;
        bufA[2] = incCenter - u - v;
        bufA[3] = incCenter + u - v;
        int count = 4;

        int ru = (refAxis + 1) % 3, rv = (refAxis + 2) % 3;
        Vector3 axisU = reference.Axis(ru), axisV = reference.Axis(rv);
        float hu = C(reference.HalfExtents, ru), hv = C(reference.HalfExtents, rv);
        float cu = Vector3.Dot(axisU, reference.Center), cv = Vector3.Dot(axisV, reference.Center);
        // The buffers swap roles on each pass, so after four passes the polygon is in bufA and
        // bufB is free to be reused for the kept points.
        count = ClipPlane(bufA, count, bufB, axisU, cu + hu);
        count = ClipPlane(bufB, count, bufA, -axisU, -cu + hu);
        count = ClipPlane(bufA, count, bufB, axisV, cv + hv);
        count = ClipPlane(bufB, count, bufA, -axisV, -cv + hv);

        Vector3 refCenter = reference.Center + refNormal * C(reference.HalfExtents, refAxis);
        Span<Vector3> points = bufB;
        Span<float> seps = stackalloc float[16];
        int kept = 0;
        for (int k = 0; k < count; k++)
        {
            // Height above the reference face, negative when sunk into it. Half of it is taken off
            // below so the point lies midway between the two surfaces.
            float sep = Vector3.Dot(bufA[k] - refCenter, refNormal);
            if (sep > margin) continue;
            points[kept] = bufA[k] - refNormal * (sep * 0.5f);
            seps[kept] = sep;
            kept++;
        }
        m.Normal = normal;
        if (kept <= Manifold.MaxPoints)
        {
            for (int k = 0; k < kept; k++) m.Add(points[k], seps[k]);
            return;
        }
        Reduce(points[..kept], seps[..kept], normal, ref m);
    }

    /// <summary>Keeps four of many points: the deepest, the one farthest from it, and the two that span the most area.</summary>
    private static void Reduce(Span<Vector3> points, Span<float> seps, Vector3 normal, ref Manifold m)
    {
        int first = 0;
        for (int k = 1; k < points.Length; k++) if (seps[k] < seps[first]) first = k;
        int second = first;
        float best = -1f;
        for (int k = 0; k < points.Length; k++)
        {
            float d = Vector3.DistanceSquared(points[k], points[first]);
            if (d > best) { best = d; second = k; }
        }
        int third = first, fourth = first;
        float most = 0f, least = 0f;
        for (int k = 0; k < points.Length; k++)
        {
            // The signed area tells which side of the line from first to second a point lies on,
            // so the largest and smallest values give the widest point on each side. A side
            // without points leaves its index at first, and the checks below then skip it, so
            // fewer than four may be added.
            float area = Vector3.Dot(Vector3.Cross(points[second] - points[first], points[k] - points[first]), normal);
            if (area > most) { most = area; third = k; }
            if (area < least) { least = area; fourth = k; }
        }
        m.Add(points[first], seps[first]);
        if (second != first) m.Add(points[second], seps[second]);
        if (third != first && third != second) m.Add(points[third], seps[third]);
        if (fourth != first && fourth != second && fourth != third) m.Add(points[fourth], seps[fourth]);
    }

    /// <summary>
    /// Keeps the part of a polygon where Dot(n, x) &lt;= d and returns its point count. Input and
    /// output must be different buffers, because one step can write two points and overtake the
    /// reading.
    /// </summary>
    private static int ClipPlane(Span<Vector3> input, int count, Span<Vector3> output, Vector3 n, float d)
    {
        if (count == 0) return 0;
        int written = 0;
        // Starting from the last point makes the closing edge, from last to first, get clipped
        // like the others.
        Vector3 prev = input[count - 1];
        float dPrev = Vector3.Dot(n, prev) - d;
        for (int i = 0; i < count; i++)
        {
            Vector3 cur = input[i];
            float dCur = Vector3.Dot(n, cur) - d;
            if (dCur <= 0f)
            {
                // The two distances lie on opposite sides of the plane, so the divisor cannot be
                // zero. With dPrev 1 and dCur -3 the crossing is 1 / 4 of the way from prev to
                // cur.
                if (dPrev > 0f) output[written++] = prev + (cur - prev) * (dPrev / (dPrev - dCur));
                output[written++] = cur;
            }
            else if (dPrev <= 0f)
            {
                output[written++] = prev + (cur - prev) * (dPrev / (dPrev - dCur));
            }
            prev = cur;
            dPrev = dCur;
        }
        return written;
    }

    /// <summary>Closest points of two segments (either may have no length).</summary>
    public static void ClosestSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        // Segments without length are split off first, since the formulas below divide by a and e,
        // the squared lengths.
        if (a <= eps && e <= eps)
        {
            s = t = 0f;
        }
        else if (a <= eps)
        {
            s = 0f;
            t = MathX.Clamp01(f / e);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = MathX.Clamp01(-c / a);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments make denom vanish; any s would then do as a start, so 0 is
                // taken and t follows from it. If t leaves 0 to 1 it is clamped and s is worked
                // out again for that end.
                s = denom > eps ? MathX.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = MathX.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = MathX.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Projects p onto the line and clamps to the ends. A segment with practically no length
    /// returns a, which avoids dividing by zero.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 1e-12f) return a;
        return a + ab * MathX.Clamp01(Vector3.Dot(p - a, ab) / len2);
    }

    /// <summary>
    /// Reads a vector component by axis index; an index other than 0 or 1 gives Z.
    /// </summary>
    internal static float C(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>
    /// Zero counts as positive, so EdgeContact still moves out to an edge when an axis is
    /// perpendicular to the normal, instead of staying at the middle of the box.
    /// </summary>
    private static float Sign(float x) => x < 0f ? -1f : 1f;
}
