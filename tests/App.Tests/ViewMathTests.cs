/*
 * Checks the arithmetic behind drawing against known points and against the game's own camera. The
 * first test steps a headless host so that the presentation system fills its draw list, then
 * projects a point with ViewMath and with SceneCamera and compares the two. The others call the
 * projection, the radial fill's edge point and the frame time buffer directly, with values that
 * can be worked out by hand.
 */
using System.Numerics;
using GearRun.Engine;

namespace GearRun.App.Tests;

public class ViewMathTests
{
    /// <summary>
    /// The points are in the camera's own space with positive Z, so they lie in front of it
    /// whatever its position and rotation.
    /// </summary>
    public static TheoryData<Vector3> Points => new() { new(0f, 0f, 10f), new(3f, -2f, 25f), new(-7f, 4f, 6f), new(1f, 1f, 60f) };

    /// <summary>What the window draws must land where the game computes it, or taps would miss what they hit.</summary>
    [Theory]
    [MemberData(nameof(Points))]
    public void Drawn_points_land_where_the_camera_says(Vector3 local)
    {
        using var host = new HeadlessHost();
        host.Input.ScreenWidth = 540;
        host.Input.ScreenHeight = 960;
        SceneCamera camera = null!;
        host.Load("Cam", scene =>
        {
            var o = new SceneObject("Camera", scene);
            o.Transform.Position = new Vector3(1f, 5f, -3f);
            o.Transform.Rotation = Rotation.Euler(20f, 15f, 5f);
            camera = o.AddComponent<SceneCamera>();
            camera.FieldOfView = 55f;
        });
        // The draw list is read only after a step, as the camera was just created and has to be
        // presented first.
        host.Step();
        Vector3 world = camera.Transform.TransformPoint(local);

        DrawList list = host.World.GetSystem<PresentationSystem>().DrawList;
        Matrix4x4 vp = ViewMath.ViewProjection(list.Cameras[0]);
        Assert.True(ViewMath.ToScreen(vp, list.Cameras[0].PixelRect, world, out Vector2 drawn));

        Vector3 expected = camera.WorldToScreenPoint(world);
        Assert.Equal(expected.X, drawn.X, 0.05f);
        Assert.Equal(expected.Y, drawn.Y, 0.05f);
    }

    [Fact]
    public void Depth_runs_from_near_to_far_plane()
    {
        Matrix4x4 p = ViewMath.Projection(60f, 0.5625f, 0.3f, 100f);
        Vector4 near = Vector4.Transform(new Vector4(0f, 0f, 0.3f, 1f), p);
        Vector4 far = Vector4.Transform(new Vector4(0f, 0f, 100f, 1f), p);
        // Depth is compared after dividing by W: the near plane at 0.3 lands on -1 and the far
        // plane at 100 on 1. A point behind the camera has no place on screen, so ToScreen returns
        // false for it.
        Assert.Equal(-1f, near.Z / near.W, 1e-4f);
        Assert.Equal(1f, far.Z / far.W, 1e-4f);
        Assert.False(ViewMath.ToScreen(p, new ScreenRect(0, 0, 540, 960), new Vector3(0f, 0f, -1f), out _));
    }

    [Theory]
    [InlineData(0f, 0.5f, 0f)]         // straight up: top edge middle
    [InlineData(0.125f, 1f, 0f)]       // an eighth of a turn: top-right corner
    [InlineData(0.25f, 1f, 0.5f)]      // a quarter: right edge middle (clockwise)
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0.75f, 0f, 0.5f)]
    public void Radial_fills_sweep_clockwise_from_the_top(float turns, float u, float v)
    {
        // The result is a point on the edge of a unit square with V growing downwards. An eighth
        // of a turn points along the diagonal and so meets the corner (1, 0), not a point on a
        // circle.
        Vector2 p = UiPainter.EdgePoint(turns * MathF.Tau);
        Assert.Equal(u, p.X, 1e-4f);
        Assert.Equal(v, p.Y, 1e-4f);
    }

    [Fact]
    public void Frame_times_keep_the_newest_and_average_them()
    {
        // With room for three, adding the fourth time drops the 1. Index 0 is then the oldest one
        // kept, and the average is (2 + 3 + 4) / 3 = 3.
        var times = new FrameTimes(3);
        foreach (float t in new[] { 1f, 2f, 3f, 4f }) times.Add(t);
        Assert.Equal(3, times.Count);
        Assert.Equal(2f, times[0]);
        Assert.Equal(4f, times[2]);
        Assert.Equal(3f, times.Average, 1e-5f);
        Assert.Equal(4f, times.Max);
    }
}
