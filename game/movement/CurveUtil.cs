using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Movement;

/// <summary>The automatic arcs of path triggers: cubic Bezier curves from a runner to an end point.</summary>
public static class CurveUtil
{
    /// <summary>Samples on an arc: 1001 points, the first at the actor, the last at the end point.</summary>
    public const int AutoCurveSteps = 1000;

    /// <summary>
    /// Replaces the contents of <paramref name="points"/> (made when none) with an arc from the actor to
    /// <paramref name="endPoint"/>: its middle control points lie 40 % and 60 % of the way, raised along the actor's
    /// up direction by 1 × and 2 × <paramref name="curveHeight"/> (lowered for a downward arc).
    /// </summary>
    public static void GetAutoCurvePoints(Transform actorTransform, Vector3 endPoint, float curveHeight, bool curveUpperType, ref List<Vector3>? points)
        => GetAutoCurvePoints(actorTransform.Position, actorTransform.Up, endPoint, curveHeight, curveUpperType, ref points);

    public static void GetAutoCurvePoints(Vector3 start, Vector3 up, Vector3 endPoint, float curveHeight, bool curveUpperType, ref List<Vector3>? points)
    {
        float k = curveUpperType ? 1f : -1f;
        Vector3 s = start, e = endPoint;
        Vector3 c2 = s + (e - s) * 0.4f + k * up * curveHeight;
        Vector3 c3 = s + (e - s) * 0.6f + k * up * curveHeight * 2f;
        points ??= new List<Vector3>(AutoCurveSteps + 1);
        points.Clear();
        // The directions are not needed for an arc, so none are made.
        Bezier.Sample(s, c2, c3, e, AutoCurveSteps, 0.5f, points, null);
    }

    /// <summary>
    /// Appends samples of the cubic curve p1…p4 at t = i / <paramref name="steps"/>, i = 0…steps, to
    /// <paramref name="pts"/>, and one vector per sample to <paramref name="dirs"/>: the unit tangent there times
    /// <paramref name="spacing"/>. Missing lists are made.
    /// </summary>
    public static void GetBezierData(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, ref List<Vector3>? pts, ref List<Vector3>? dirs, int steps, float spacing)
    {
        pts ??= new List<Vector3>();
        dirs ??= new List<Vector3>();
        Bezier.Sample(p1, p2, p3, p4, steps, spacing, pts, dirs);
    }
}
