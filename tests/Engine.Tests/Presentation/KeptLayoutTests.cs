/*
 * Builds two identical worlds holding a screen canvas and a world canvas, changes one input in
 * both, and compares where the widgets end up. Hud.Build makes a world and runs one step, so a
 * first layout exists before anything changes. Change then applies the named edit to both, and the
 * kept-layout flag is cleared in one world only. After one more step the two Layout strings must
 * match. A new input to the layout needs a name in Changes and a case of the same name in Change.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Presentation;

/// <summary>
/// The frame's layout keeps a widget's last layout while what it was made from stays the same. Each case changes
/// one input after a first layout in two like worlds; in one the layout may be kept, in the other every kept layout
/// is dropped first, so it is made anew. Both must come out the same to the bit: a kept layout that misses a change
/// shows as a difference.
/// </summary>
public class KeptLayoutTests
{
    private sealed class Hud
    {
        public HeadlessHost Host = null!;
        public SceneCamera Camera = null!;
        public UiCanvas Screen = null!, World = null!;
        public UiRect Panel = null!, Icon = null!, Loose = null!, Gauge = null!, Fill = null!;
        public SceneObject Group = null!;

        /// <summary>
        /// Builds a new array on each read, in a fixed order. Layout writes the widgets in this
        /// order, so the strings of two worlds can be compared directly.
        /// </summary>
        public UiRect[] Rects => [Panel, Icon, Loose, Gauge, Fill];

        /// <summary>
        /// The fields are filled inside the load callback, and the step that follows makes the
        /// first layout. Without that step a test would have no earlier layout to keep.
        /// </summary>
        public static Hud Build()
        {
            var hud = new Hud { Host = new HeadlessHost() };
            hud.Host.Input.ScreenWidth = 800; // not the reference shape, so the canvas's scale is a blend
            hud.Host.Input.ScreenHeight = 1600;
            hud.Host.Load("Hud", scene =>
            {
                hud.Camera = new SceneObject("Camera", scene).AddComponent<SceneCamera>();
                hud.Screen = Ui.ScreenCanvas(scene);
                SceneObject screen = hud.Screen.SceneObject;
                hud.Panel = Ui.Image(screen, "Panel", new Vector2(-100, 200), new Vector2(400, 300), new Vector2(1, 1)).Rect;
                hud.Icon = Ui.Image(hud.Panel.SceneObject, "Icon", new Vector2(20, -10), new Vector2(50, 40), new Vector2(0, 1)).Rect;
                // A plain object between widgets: its pose counts, though it has no rect.
                hud.Group = Ui.Child(hud.Panel.SceneObject, "Group");
                hud.Group.Transform.LocalPosition = new Vector3(-30, 8, 0);
                hud.Loose = Ui.Image(hud.Group, "Loose", new Vector2(5, 5), new Vector2(30, 30)).Rect;

                var o = new SceneObject("Gauge canvas", scene);
                // Stands in front of the camera, which is left at its default pose. At scale 0.01
                // the 200 by 50 canvas is 2 by 0.5 world units, so the gauge and its fill reach
                // the screen through the camera's projection.
                o.Transform.Position = new Vector3(1, 2, 10);
                o.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
                hud.World = o.AddComponent<UiCanvas>();
                hud.World.Mode = CanvasMode.World;
                hud.World.WorldSize = new Vector2(200, 50);
                hud.Gauge = Ui.Image(o, "Gauge", new Vector2(10, 0), new Vector2(180, 40), new Vector2(0, 0.5f)).Rect;
                hud.Fill = Ui.Image(hud.Gauge.SceneObject, "Fill", new Vector2(-20, 0), new Vector2(100, 30)).Rect;
            });
            hud.Host.Step();
            return hud;
        }

        /// <summary>
        /// Writes floats as their raw bits, so a difference in the last place shows, which rounded
        /// text could hide. The local X and Y go in beside the corners, so a stale local position
        /// is caught even where the corners agree.
        /// </summary>
        public string Layout()
        {
            var text = new System.Text.StringBuilder();
            foreach (UiRect r in Rects)
            {
                var (tl, tr, br, bl) = r.ScreenCorners;
                foreach (Vector2 v in new[] { tl, tr, br, bl })
                    text.Append(BitConverter.SingleToInt32Bits(v.X)).Append(',').Append(BitConverter.SingleToInt32Bits(v.Y)).Append(' ');
                Vector3 p = r.Transform.LocalPosition;
                text.Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y)).Append(" | ");
            }
            return text.ToString();
        }
    }

    /// <summary>
    /// Each name is run as its own test case and must match a case label in Change exactly.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "nothing", "icon position", "icon rotation", "icon scale", "icon anchor low", "icon anchor high", "icon pivot",
        "icon size", "icon anchored position", "panel position", "panel rotation", "panel scale", "panel size",
        "panel pivot", "group position", "group scale", "loose to panel", "icon to group", "window size", "match height",
        "camera position", "camera rotation", "camera field of view", "camera viewport", "world canvas position",
        "world canvas scale", "world canvas size", "gauge size", "fill position",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_kept_layout_is_the_layout_made_anew(string change)
    {
        Hud kept = Hud.Build(), fresh = Hud.Build();
        using (kept.Host)
        using (fresh.Host)
        {
            // The worlds must agree before the change, or a later difference could not be blamed
            // on a kept layout.
            Assert.Equal(fresh.Layout(), kept.Layout());
            string before = kept.Layout();

            Change(kept, change);
            Change(fresh, change);
            // Only the fresh world drops its layouts, after the change and before the step, so
            // that step has to lay these widgets out anew.
            foreach (UiRect r in fresh.Rects) r.LayoutKept = false;
            kept.Host.Step();
            fresh.Host.Step();

            Assert.Equal(fresh.Layout(), kept.Layout());
            // A change that moved nothing would let the comparison above pass even if the kept
            // layout had missed it, so each change but "nothing" must show in the text.
            if (change != "nothing") Assert.NotEqual(before, kept.Layout());
        }
    }

    private static void Change(Hud hud, string change)
    {
        Transform icon = hud.Icon.Transform, panel = hud.Panel.Transform;
        switch (change)
        {
            case "nothing": break;
            case "icon position": icon.LocalPosition += new Vector3(3, 0, 0); break;
            case "icon rotation": icon.LocalRotation = Rotation.AngleAxis(10f, Vector3.UnitZ); break;
            case "icon scale": icon.LocalScale = new Vector3(1.5f, 1, 1); break;
            case "icon anchor low": hud.Icon.AnchorLow = new Vector2(0, 0.5f); break;
            case "icon anchor high": hud.Icon.AnchorHigh = new Vector2(0.5f, 1); break;
            case "icon pivot": hud.Icon.Pivot = new Vector2(0, 0); break;
            case "icon size": hud.Icon.Size = new Vector2(60, 40); break;
            case "icon anchored position": hud.Icon.AnchoredPosition = new Vector2(25, -10); break;
            case "panel position": panel.LocalPosition += new Vector3(0, -7, 0); break;
            case "panel rotation": panel.LocalRotation = Rotation.AngleAxis(-5f, Vector3.UnitZ); break;
            case "panel scale": panel.LocalScale = new Vector3(1, 0.5f, 1); break;
            // The icon holds on to the panel's top-left corner, which moves as the panel changes size.
            case "panel size": hud.Panel.Size = new Vector2(500, 300); break;
            case "panel pivot": hud.Panel.Pivot = new Vector2(1, 1); break;
            // The group has no rect of its own, so Loose moves only if the layout notices the pose
            // of a plain object between two widgets.
            case "group position": hud.Group.Transform.LocalPosition = new Vector3(12, 0, 0); break;
            case "group scale": hud.Group.Transform.LocalScale = new Vector3(2, 2, 1); break;
            // False keeps the local pose instead of the world pose, so Loose loses the group's
            // offset of (-30, 8) and lands elsewhere on the screen.
            case "loose to panel": hud.Loose.Transform.SetParent(panel, false); break;
            case "icon to group": icon.SetParent(hud.Group.Transform, false); break;
            // Both sides change, and the shape with them: 800 by 1600 is 0.5 wide to high, 720 by
            // 1280 is 0.5625.
            case "window size": hud.Host.Input.ScreenWidth = 720; hud.Host.Input.ScreenHeight = 1280; break;
            case "match height": hud.Screen.MatchHeight = 1f; break;
            // The camera cases touch no widget or canvas. They reach the gauge and its fill only
            // through the projection to the screen, so a check of the widgets' own values alone
            // would miss them.
            case "camera position": hud.Camera.Transform.Position = new Vector3(0.5f, 0, 0); break;
            case "camera rotation": hud.Camera.Transform.Rotation = Rotation.AngleAxis(3f, Vector3.UnitY); break;
            case "camera field of view": hud.Camera.FieldOfView = 50f; break;
            case "camera viewport": hud.Camera.Viewport = new ScreenRect(0f, 0f, 0.5f, 1f); break;
            case "world canvas position": hud.World.Transform.Position += new Vector3(0, 0.25f, 0); break;
            case "world canvas scale": hud.World.Transform.LocalScale = new Vector3(0.02f, 0.01f, 0.01f); break;
            // The gauge is anchored to the canvas's left edge, so widening the canvas from 200 to
            // 300 moves it though its own values stay the same.
            case "world canvas size": hud.World.WorldSize = new Vector2(300, 50); break;
            case "gauge size": hud.Gauge.Size = new Vector2(150, 40); break;
            case "fill position": hud.Fill.Transform.LocalPosition += new Vector3(0, 4, 0); break;
            // A name listed in Changes without a case here stops with an error that gives the
            // name.
            default: throw new ArgumentException(change);
        }
    }
}
