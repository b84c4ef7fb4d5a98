/*
 * Pins MathX helpers with example values, mainly at their limits.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Core;

public class MathTests
{
    /// <summary>
    /// Near 1 a gap of 0.00001 is too large, while near 1000 a gap of about 0.0001 still counts as
    /// equal.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1000f, 1000.0001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-30f, false)]
    public void Approximately_scales_its_tolerance_with_the_values(float a, float b, bool equal)
        => Assert.Equal(equal, MathX.Approximately(a, b));

    /// <summary>
    /// The step is a positive distance in both directions: from 5 towards 0 by 2 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, 0f, 2f, 3f)]
    public void Move_towards_never_overshoots(float from, float to, float step, float expected)
        => Assert.Equal(expected, MathX.MoveTowards(from, to, step));

    [Fact]
    public void Lerp_clamps_and_vector_move_towards_stops_on_target()
    {
        Assert.Equal(10f, MathX.Lerp(0, 10, 2));
        Assert.Equal(0f, MathX.Lerp(0, 10, -1));
        Assert.Equal(new Vector3(0, 0, 1), MathX.MoveTowards(Vector3.Zero, new Vector3(0, 0, 1), 5f));
        Assert.Equal(new Vector3(0, 0, 2), MathX.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 2f));
        Assert.Equal(90f, MathX.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        // The signed turn from the first angle to the second, 5 - 175 = -170, compared to 3
        // decimals.
        Assert.Equal(-170f, MathX.DeltaAngle(175f, 5f), 3);
    }
}
