/*
 * Checks how a camera turns world points into screen pixels and back, what its frustum holds, and
 * which camera counts as the main one. Tests that need a single camera get it from MakeCamera,
 * which loads a scene into the host the test owns and runs a frame before handing the camera over;
 * the main-camera test loads two of its own. Expected pixels rest on the host's 1080 by 1920
 * window unless the test sets another size first.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Presentation;

public class CameraTests
{
    /// <summary>
    /// The host runs the callback before Load returns, so the captured variable is set by the time
    /// of the step. With no viewport given, the component keeps its own default.
    /// </summary>
    private static SceneCamera MakeCamera(HeadlessHost host, Vector3 position, Vector3 euler, ScreenRect? viewport = null)
    {
        SceneCamera camera = null!;
        host.Load("Camera", scene =>
        {
            var o = new SceneObject("Camera", scene);
            o.Transform.Position = position;
            o.Transform.EulerAngles = euler;
            camera = o.AddComponent<SceneCamera>();
            if (viewport is { } v) camera.Viewport = v;
        });
        host.Step();
        return camera;
    }

    [Fact]
    public void A_point_straight_ahead_lands_mid_screen_at_its_distance_and_up_is_up_on_screen()
    {
        using var host = new HeadlessHost();
        SceneCamera camera = MakeCamera(host, new Vector3(0, 2, -10), Vector3.Zero);

        // Z carries the depth along the view: from z = -10 to z = 5 is 15 units.
        Vector3 ahead = camera.WorldToScreenPoint(new Vector3(0, 2, 5));
        Assert.Equal(540f, ahead.X, 3);
        Assert.Equal(960f, ahead.Y, 3);
        Assert.Equal(15f, ahead.Z, 3);

        Vector3 upRight = camera.WorldToScreenPoint(new Vector3(1, 3, 5));
        Assert.True(upRight.X > 540f && upRight.Y < 960f, "right is +x on screen and up is -y (origin top-left)");

        // The top edge of a 60-degree view at depth d is d * tan(30) above the axis.
        float top = 15f * MathF.Tan(30f * MathX.Deg2Rad);
        Assert.Equal(0f, camera.WorldToScreenPoint(new Vector3(0, 2 + top, 5)).Y, 2);
    }

    /// <summary>
    /// Columns are the camera position, its Euler angles in degrees and the world point.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> RoundTrips => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(3, -1, 20) },
        { new Vector3(5, 8, -12), new Vector3(25, 10, 0), new Vector3(4, 2, 3) },
        { new Vector3(-3, 1, 4), new Vector3(-10, 200, 5), new Vector3(-6, 0, -4) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void World_to_screen_and_back_at_the_same_depth_returns_the_point(Vector3 cameraPosition, Vector3 cameraEuler, Vector3 world)
    {
        using var host = new HeadlessHost();
        host.Input.ScreenWidth = 720;
        host.Input.ScreenHeight = 1280;
        SceneCamera camera = MakeCamera(host, cameraPosition, cameraEuler, new ScreenRect(0.1f, 0.2f, 0.8f, 0.5f));

        // The whole vector goes back in, because X and Y alone name a ray and the depth in Z picks
        // the point on it.
        Vector3 screen = camera.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0f, "the cases put the point in front of the camera");
        Vector3 back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
    }

    [Fact]
    public void A_viewport_maps_the_view_into_its_part_of_the_window()
    {
        using var host = new HeadlessHost();
        SceneCamera camera = MakeCamera(host, Vector3.Zero, Vector3.Zero, new ScreenRect(0.5f, 0f, 0.5f, 0.5f));
        // The viewport starts halfway across and fills the other half, so its centre is at 0.5 +
        // 0.5 / 2 = 0.75 of the width; down from the top it is 0 + 0.5 / 2 = 0.25 of the height.
        Vector3 centre = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(1080f * 0.75f, centre.X, 3);
        Assert.Equal(1920f * 0.25f, centre.Y, 3);
    }

    [Fact]
    public void The_frustum_holds_what_is_in_view_and_nothing_behind_beyond_or_beside()
    {
        using var host = new HeadlessHost();
        SceneCamera camera = MakeCamera(host, Vector3.Zero, new Vector3(0, 90, 0));
        camera.Far = 100f;
        Frustum f = camera.Frustum;

        Assert.True(f.Contains(new Vector3(10, 0, 0)), "ahead along +x after a 90-degree turn");
        Assert.False(f.Contains(new Vector3(-10, 0, 0)), "behind");
        Assert.False(f.Contains(new Vector3(0.1f, 0, 0)), "nearer than the near plane");
        Assert.False(f.Contains(new Vector3(150, 0, 0)), "beyond the far plane");
        // At depth 10 the view reaches 10 * tan(30) * 1080 / 1920, about 3.2 units, to each side,
        // so 20 is well outside.
        Assert.False(f.Contains(new Vector3(10, 0, 20)), "far off to the side");
        // The centre lies behind the camera, but 2 units of radius from x = -1 reach x = 1.
        Assert.True(f.Intersects(new Vector3(-1, 0, 0), 2f), "a sphere reaching past the near plane counts");
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one()
    {
        using var host = new HeadlessHost();
        SceneCamera first = null!, second = null!;
        host.Load("Cameras", scene =>
        {
            first = new SceneObject("A", scene).AddComponent<SceneCamera>();
            second = new SceneObject("B", scene).AddComponent<SceneCamera>();
        });
        host.Step();
        Assert.Same(first, SceneCamera.Main);
        // No step runs between the change and the next read, so Main has to follow a switched-off
        // component, and below a switched-off object, at once.
        first.Enabled = false;
        Assert.Same(second, SceneCamera.Main);
        second.SceneObject.SetActive(false);
        Assert.Null(SceneCamera.Main);
    }
}
