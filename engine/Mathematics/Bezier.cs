using System.Numerics;

namespace GearRun.Engine;

/// <summary>Cubic Bezier curves through four control points: points, first derivatives and even samples in t.</summary>
public static class Bezier
{
    /// <summary>The point at <paramref name="t"/> (clamped to 0…1): p0 at 0, p3 at 1.</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = MathX.Clamp01(t);
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>The first derivative at <paramref name="t"/> (clamped to 0…1): the curve's velocity in t.</summary>
    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = MathX.Clamp01(t);
        float u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    /// <summary>
    /// Appends <paramref name="steps"/> + 1 samples at t = i / steps (the first is p0, the last p3) to
    /// <paramref name="points"/>, and to <paramref name="directions"/> (when given) the unit tangent at each sample
    /// times <paramref name="spacing"/>. Where the derivative vanishes (an end point doubled as its neighbouring
    /// control point) the tangent is taken a hair inside the curve, and for a curve that is a single point it is zero.
    /// Fewer than one step counts as one.
    /// </summary>
    public static void Sample(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, int steps, float spacing, List<Vector3> points, List<Vector3>? directions)
    {
        if (steps < 1) steps = 1;
        points.EnsureCapacity(points.Count + steps + 1);
        directions?.EnsureCapacity(directions.Count + steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            points.Add(i == steps ? p3 : GetPoint(p0, p1, p2, p3, t));
            if (directions == null) continue;
            Vector3 d = GetFirstDerivative(p0, p1, p2, p3, t);
            if (d.LengthSquared() < 1e-12f) d = GetFirstDerivative(p0, p1, p2, p3, t < 0.5f ? t + 1e-3f : t - 1e-3f);
            directions.Add(MathX.NormalizedOrZero(d) * spacing);
        }
    }
}
