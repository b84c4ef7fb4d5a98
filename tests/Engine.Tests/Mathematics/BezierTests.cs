/*
 * Checks the cubic Bezier helpers against the formula written out in full and against numeric
 * slopes. Sample turns a curve into lists of points and directions, and the remaining tests cover
 * its counts, its direction lengths and curves whose control points coincide.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Mathematics;

public class BezierTests
{
    private static readonly Vector3 P0 = new(0, 0, 0), P1 = new(0, 4, 2), P2 = new(3, 4, 6), P3 = new(5, 0, 8);

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Points_and_derivatives_follow_the_cubic_with_t_clamped(float t, float clamped)
    {
        float u = 1f - clamped;
        Vector3 point = u * u * u * P0 + 3 * u * u * clamped * P1 + 3 * u * clamped * clamped * P2 + clamped * clamped * clamped * P3;
        Assert.True(Vector3.Distance(point, Bezier.GetPoint(P0, P1, P2, P3, t)) < 1e-5f);

        // The derivative is the limit of the point's change.
        const float h = 1e-3f;
        // At the ends the interval is cut to one side, for example 0 to 0.001 at t = 0, and the
        // division uses its real width. The one-sided slope is off by about 0.016 there, within
        // the 0.05 allowed.
        float a = MathF.Max(0f, clamped - h), b = MathF.Min(1f, clamped + h);
        Vector3 numeric = (Bezier.GetPoint(P0, P1, P2, P3, b) - Bezier.GetPoint(P0, P1, P2, P3, a)) / (b - a);
        Assert.True(Vector3.Distance(numeric, Bezier.GetFirstDerivative(P0, P1, P2, P3, t)) < 0.05f);
    }

    [Fact]
    public void Samples_run_from_the_first_control_point_to_the_last_with_tangents_of_the_spacing()
    {
        var points = new List<Vector3> { new(9, 9, 9) };
        var directions = new List<Vector3>();
        Bezier.Sample(P0, P1, P2, P3, 10, 0.5f, points, directions);

        // Ten steps give eleven samples, and the point already in the list makes twelve.
        Assert.Equal(12, points.Count); // appended after what was there
        Assert.Equal(P0, points[1]);
        Assert.Equal(P3, points[^1]);
        Assert.Equal(11, directions.Count);
        for (int i = 0; i < directions.Count; i++)
        {
            Assert.Equal(0.5f, directions[i].Length(), 4);
            Vector3 tangent = Vector3.Normalize(Bezier.GetFirstDerivative(P0, P1, P2, P3, i / 10f));
            Assert.True(Vector3.Dot(tangent, Vector3.Normalize(directions[i])) > 0.9999f);
        }
    }

    [Fact]
    public void Doubled_end_points_still_give_a_tangent_and_a_single_point_gives_none()
    {
        var points = new List<Vector3>();
        var directions = new List<Vector3>();
        // With the end points doubled the derivative at t = 0 is 3 * (P0 - P0), which is zero, so
        // the direction has to be found another way.
        Bezier.Sample(P0, P0, P3, P3, 4, 1f, points, directions);
        Assert.All(directions, d => Assert.Equal(1f, d.Length(), 3));
        Assert.True(Vector3.Dot(directions[0], Vector3.Normalize(P3 - P0)) > 0.99f);

        points.Clear();
        directions.Clear();
        // Zero steps still give both ends. With no direction to find, the result is a zero vector
        // and not the NaN that normalizing zero length would give.
        Bezier.Sample(P1, P1, P1, P1, 0, 1f, points, directions);
        Assert.Equal(new[] { P1, P1 }, points);
        Assert.All(directions, d => Assert.Equal(Vector3.Zero, d));
        Assert.All(points, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z)));
    }
}
