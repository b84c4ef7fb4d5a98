/*
 * Checks how canvases size themselves and where their widgets end up on screen. Each test loads a
 * scene, runs a frame so that the layout is worked out, and compares screen corners or centres
 * with positions worked out by hand or taken from the camera. Canvas units run upwards from the
 * bottom while screen pixels run down from the top, so the sign of Y flips between the two. The
 * last two tests go both ways between world, canvas and screen, first for a screen canvas and then
 * for one standing in the world.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Presentation;

public class CanvasTests
{
    /// <summary>
    /// The scale blends width / 1080 and height / 1920 by multiplying powers of them, not by
    /// averaging: at a match of 0.5 the landscape row gives sqrt(16/9 * 9/16) = 1, where a plain
    /// average would give about 1.17. A match of 0 follows the width alone and 1 the height alone.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 2340, 0f, 1f)]
    [InlineData(1080, 2340, 1f, 2340f / 1920f)]
    [InlineData(1440, 1920, 1f, 1f)]
    [InlineData(1440, 1920, 0f, 1440f / 1080f)]
    [InlineData(1920, 1080, 0.5f, 1f)] // a landscape window: 16/9 wider and 9/16 shorter blend to 1
    public void The_screen_canvas_scales_from_the_reference_layout(int width, int height, float matchHeight, float expectedScale)
    {
        using var host = new HeadlessHost();
        host.Input.ScreenWidth = width;
        host.Input.ScreenHeight = height;
        UiCanvas canvas = null!;
        host.Load("Canvas", scene => canvas = Ui.ScreenCanvas(scene));
        canvas.MatchHeight = matchHeight;
        host.Step();

        Assert.Equal(expectedScale, canvas.ScaleFactor, 4);
        // The canvas size is the window in canvas units: 540 pixels at a scale of 0.5 are 1080
        // units.
        Assert.Equal(width / expectedScale, canvas.Size.X, 1);
        Assert.Equal(height / expectedScale, canvas.Size.Y, 1);
    }

    [Fact]
    public void Widgets_keep_to_their_anchors_when_the_window_changes_shape()
    {
        using var host = new HeadlessHost();
        UiImage corner = null!, middle = null!, bar = null!;
        host.Load("Hud", scene =>
        {
            var canvas = Ui.ScreenCanvas(scene).SceneObject;
            // 50 units in from the top-right corner.
            corner = Ui.Image(canvas, "Coins", new Vector2(-50, -50), new Vector2(100, 100), new Vector2(1, 1));
            // With the pivot in the widget's own top-right corner, the position measures the gap
            // from that corner to the canvas corner. The pivot is changed first and the position
            // set again after it.
            corner.Rect.Pivot = new Vector2(1, 1);
            corner.Rect.AnchoredPosition = new Vector2(-50, -50);
            // No anchor is passed, and the widget is expected to stay in the middle of the window.
            middle = Ui.Image(canvas, "Middle", Vector2.Zero, new Vector2(200, 100));
            // Stretched along the bottom, 20 units shorter than the canvas on each side.
            bar = Ui.Image(canvas, "Bar", Vector2.Zero, new Vector2(-40, 60));
            bar.Rect.AnchorLow = new Vector2(0, 0);
            bar.Rect.AnchorHigh = new Vector2(1, 0);
            bar.Rect.Pivot = new Vector2(0.5f, 0);
            bar.Rect.AnchoredPosition = new Vector2(0, 20);
        });
        host.Step();
        Assert.Equal(new Vector2(1030, 50), corner.Rect.ScreenCorners.TopRight);

        host.Input.ScreenWidth = 1080;
        host.Input.ScreenHeight = 2340; // a taller phone
        host.Step();
        UiCanvas canvas = corner.Rect.Canvas!;
        // Taking the scale from the canvas keeps the expected pixels right for whatever match
        // setting it has: a gap of 50 units is 50 * k pixels.
        float k = canvas.ScaleFactor;
        Assert.True(Vector2.Distance(new Vector2(1080 - 50 * k, 50 * k), corner.Rect.ScreenCorners.TopRight) < 0.01f);
        Assert.True(Vector2.Distance(new Vector2(540, 1170), Ui.Centre(middle.Rect)) < 0.01f);
        // A change of window moves the widget on screen but must leave its stored position alone.
        Assert.Equal(new Vector2(-50, -50), corner.Rect.AnchoredPosition);
        Assert.Equal(canvas.Size.X - 40, bar.Rect.RectSize.X, 3);
        Assert.Equal(2340 - 20 * k, bar.Rect.ScreenCorners.BottomLeft.Y, 2);
        Assert.Equal(20 * k, bar.Rect.ScreenCorners.BottomLeft.X, 2);
    }

    [Fact]
    public void A_world_point_placed_on_the_screen_canvas_is_drawn_where_the_camera_shows_it()
    {
        // The coin flight: from a coin on the track to the same spot on the HUD.
        using var host = new HeadlessHost();
        host.Input.ScreenWidth = 720;
        host.Input.ScreenHeight = 1280;
        SceneCamera camera = null!;
        UiCanvas canvas = null!;
        UiImage coin = null!;
        host.Load("Coins", scene =>
        {
            var cam = new SceneObject("Camera", scene);
            cam.Transform.Position = new Vector3(0, 5, -8);
            cam.Transform.EulerAngles = new Vector3(20, 0, 0);
            camera = cam.AddComponent<SceneCamera>();
            canvas = Ui.ScreenCanvas(scene);
            // The offset and doubled scale of the panel make the coin's place within its parent
            // differ from its place on the canvas, so a CanvasPosition that ignored the parent
            // would miss the spot.
            SceneObject panel = Ui.Image(canvas.SceneObject, "Panel", new Vector2(100, -200), new Vector2(300, 300)).SceneObject;
            panel.Transform.LocalScale = new Vector3(2, 2, 1);
            coin = Ui.Image(panel, "Coin", Vector2.Zero, new Vector2(40, 40));
        });
        host.Step();

        Vector3 worldCoin = new(1.5f, 0.5f, 6f);
        coin.Rect.CanvasPosition = canvas.WorldToCanvasPoint(worldCoin, camera);
        host.Step();

        Vector3 expected = camera.WorldToScreenPoint(worldCoin);
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), Ui.Centre(coin.Rect)) < 0.01f);
        // ScreenPosition gives the pivot, which for this coin falls on its centre, so both must
        // match the camera's point.
        Vector3 pivot = coin.Rect.ScreenPosition;
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(pivot.X, pivot.Y)) < 0.01f);
        Assert.True(canvas.TryScreenToCanvasPoint(new Vector2(expected.X, expected.Y), out Vector2 back));
        Assert.True(Vector2.Distance(coin.Rect.CanvasPosition, back) < 0.01f);
    }

    [Fact]
    public void A_world_canvas_is_seen_through_its_camera_and_takes_screen_points_back()
    {
        using var host = new HeadlessHost();
        UiCanvas canvas = null!;
        UiImage gauge = null!;
        SceneCamera camera = null!;
        host.Load("Gauge", scene =>
        {
            camera = new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            var o = new SceneObject("Canvas", scene);
            o.Transform.Position = new Vector3(0, 0, 10);
            // At this scale 100 canvas units make one world unit, so the gauge, centred 50 units
            // to the right, has its middle at world x = 0.5.
            o.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            canvas = o.AddComponent<UiCanvas>();
            canvas.Mode = CanvasMode.World;
            canvas.WorldSize = new Vector2(200, 50);
            gauge = Ui.Image(o, "Fill", new Vector2(50, 0), new Vector2(100, 50));
        });
        host.Step();

        Vector3 worldCentre = new(0.5f, 0f, 10f);
        Vector3 onScreen = camera.WorldToScreenPoint(worldCentre);
        Assert.True(Vector2.Distance(new Vector2(onScreen.X, onScreen.Y), Ui.Centre(gauge.Rect)) < 0.01f);
        Assert.Equal(10f, host.World.GetSystem<PresentationSystem>().DrawList.Ui[0].Depth, 3);
        // The way back has to meet the canvas where it stands, 10 units away, and return canvas
        // units: world x = 0.5 comes back as 50.
        Assert.True(canvas.TryScreenToCanvasPoint(new Vector2(onScreen.X, onScreen.Y), out Vector2 canvasPoint));
        Assert.True(Vector2.Distance(new Vector2(50, 0), canvasPoint) < 0.01f);
        Assert.Equal(new Vector2(50, 0), canvas.WorldToCanvasPoint(worldCentre));
    }
}
