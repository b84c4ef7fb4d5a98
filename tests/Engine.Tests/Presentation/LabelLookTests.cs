/*
 * Checks two things about how text and gauges look: that a label's border reaches the host in
 * pixels and fades with the label, and that world canvases are drawn from far to near. Both tests
 * step a small scene and read the interface part of the draw list.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Presentation;

public class LabelLookTests
{
    [Theory]
    [InlineData(1080, 1920, 4f, 4f)]
    [InlineData(540, 960, 4f, 2f)] // the border shrinks with the canvas, as the letters do
    [InlineData(1080, 1920, 0f, 0f)]
    public void A_label_hands_its_border_to_the_host_in_screen_pixels(int width, int height, float border, float pixels)
    {
        using var host = new HeadlessHost();
        host.Input.ScreenWidth = width;
        host.Input.ScreenHeight = height;
        UiLabel label = null!;
        host.Load("Hud", scene =>
        {
            var canvas = Ui.ScreenCanvas(scene).SceneObject;
            label = Ui.Child(canvas, "Name").AddComponent<UiLabel>();
            label.Text = "HUGO";
            label.OutlineWidth = border;
            label.OutlineColour = new Colour(0f, 0f, 0f, 0.8f);
            label.Colour = new Colour(1f, 0.6f, 0.5f, 0.5f);
        });
        host.Step();

        UiDraw draw = host.World.GetSystem<PresentationSystem>().DrawList.Ui[0];
        Assert.Equal(pixels, draw.OutlineWidth, 3);
        Assert.True(draw.Wrap);
        // The border's alpha is multiplied by the label's: 0.8 * 0.5 = 0.4.
        if (border > 0f) Assert.Equal(0.4f, draw.OutlineColour.A, 3); // fades with the label
    }

    [Fact]
    public void World_canvases_draw_far_before_near_and_not_at_all_behind_the_camera()
    {
        using var host = new HeadlessHost();
        Transform near = null!;
        host.Load("Run", scene =>
        {
            new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            // The near gauge is made first, so creation order would list it first; depth has to
            // decide.
            near = Gauge(scene, "Near", 5f);
            Gauge(scene, "Far", 20f);
            Gauge(scene, "Behind", -5f);
        });
        host.Step();
        Assert.Equal(["FarBar", "NearBar"], Names());

        // The runners swap places: so do their gauges.
        near.Position = new Vector3(0, 0, 30);
        host.Step();
        Assert.Equal(["NearBar", "FarBar"], Names());

        string[] Names()
        {
            var names = new List<string>();
            foreach (UiDraw d in host.World.GetSystem<PresentationSystem>().DrawList.Ui) names.Add(d.Source.Name);
            return names.ToArray();
        }

        // Returns the transform so that the test can move the whole canvas later; the bar's name
        // is built from the canvas name.
        static Transform Gauge(Scene scene, string name, float z)
        {
            var o = new SceneObject(name, scene);
            o.Transform.Position = new Vector3(0, 0, z);
            o.Transform.LocalScale = new Vector3(0.01f);
            o.AddComponent<UiCanvas>().Mode = CanvasMode.World;
            Ui.Image(o, name + "Bar", Vector2.Zero, new Vector2(50, 10));
            return o.Transform;
        }
    }
}
