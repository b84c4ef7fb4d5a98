using System.Numerics;
using GearRun.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GearRun.App;

/// <summary>
/// F1: the frame-time graph with the 60 fps line, what was drawn and how, collider outlines (trigger volumes in
/// orange), the rays and sphere casts of the frame (red where they hit), the boxes the renderer shadowed with, and
/// the animation graphs as text, and the components' editor drawings (path routes and arcs, waypoint routes, jump
/// arcs, guide points), all drawn through the main camera. Text is made only while the overlay is open.
/// </summary>
internal sealed class DebugOverlay
{
    private static readonly Color Panel = new(0, 0, 0, 170);
    private static readonly Color Bar = new(80, 220, 120, 255);
    private static readonly Color SlowBar = new(240, 80, 60, 255);
    private static readonly Color SixtyLine = new(255, 255, 255, 160);
    private static readonly Color Box = new(0, 255, 255, 110);
    private static readonly Color Solid = new(80, 255, 80, 230);
    private static readonly Color Trigger = new(255, 160, 0, 230);
    private static readonly Color RayMiss = new(255, 255, 0, 230);
    private static readonly Color RayHit = new(255, 40, 40, 255);

    private readonly System.Text.StringBuilder _graphs = new();
    private readonly WireLines _wire = new();

    public bool Visible { get; set; }

    public void Draw(World world, DrawList list, SceneRenderer scene, UiPainter ui, FrameTimes times, int width, int height)
    {
        PhysicsWorld? physics = world.FindSystem<PhysicsWorld>();
        // Casts are only kept while someone looks at them.
        if (physics != null) physics.Debug.RecordRays = Visible;
        if (!Visible) return;
        if (list.Cameras.Length > 0)
        {
            _wire.View(scene.ViewProjection, list.Cameras[0].PixelRect);
            DrawBounds(list, scene);
            if (physics != null) DrawPhysics(physics);
        }
        DrawGraphs(world, ui);
        // Over the graphs' panel: the routes and arcs lie ahead, up the screen where the panel is.
        if (list.Cameras.Length > 0 && world.FindSystem<DebugDrawing>() is { } drawing) _wire.Drawings(drawing);

        int graphHeight = 90, top = height - graphHeight - 10;
        Raylib.DrawRectangle(5, top - 70, width - 10, graphHeight + 75, Panel);
        const float scale = 1f / 0.05f; // the graph's height is 50 ms
        int count = times.Count;
        float barWidth = (width - 20f) / Math.Max(1, times.Capacity);
        for (int i = 0; i < count; i++)
        {
            float t = times[i];
            float h = MathF.Min(1f, t * scale) * graphHeight;
            Raylib.DrawRectangleV(new Vector2(10f + i * barWidth, top + graphHeight - h), new Vector2(MathF.Max(1f, barWidth), h), t > 1f / 55f ? SlowBar : Bar);
        }
        float sixty = top + graphHeight - (1f / 60f) * scale * graphHeight;
        Raylib.DrawLineV(new Vector2(10f, sixty), new Vector2(width - 10f, sixty), SixtyLine);

        float average = times.Average;
        string text = $"{(average > 0f ? 1f / average : 0f):0} fps  {average * 1000f:0.0} ms avg  {times.Max * 1000f:0.0} ms max\n" +
                      $"meshes {scene.MeshesDrawn} in {scene.Batches} calls  shadows {scene.Shadows}  particles {list.Particles.Length}  widgets {list.Ui.Length}\n" +
                      $"uploaded meshes {scene.MeshesUploaded}  font {(ui.FontPath != null ? Path.GetFileName(ui.FontPath) : "built-in")}";
        Raylib.DrawTextEx(ui.Font, text, new Vector2(12f, top - 64f), 16f, 1f, Color.White);
    }

    /// <summary>Each drawn mesh's box, as the blob shadows see the world.</summary>
    private void DrawBounds(DrawList list, SceneRenderer scene)
    {
        for (int i = 0; i < list.Meshes.Length; i++)
        {
            if (!scene.TryGetBox(i, out Vector3 min, out Vector3 max)) continue;
            Vector3 c = (min + max) * 0.5f, h = (max - min) * 0.5f;
            _wire.Cuboid(c, new Vector3(h.X, 0f, 0f), new Vector3(0f, h.Y, 0f), new Vector3(0f, 0f, h.Z), Box);
        }
    }

    private void DrawPhysics(PhysicsWorld physics)
    {
        for (int i = 0; i < physics.ColliderCount; i++)
        {
            Collider collider = physics.GetCollider(i);
            if (!collider.IsActiveAndEnabled) continue;
            ColliderShape shape = collider.Shape;
            Color colour = collider.IsTrigger ? Trigger : Solid;
            switch (shape.Kind)
            {
                case ShapeKind.Box:
                    _wire.Box(shape, colour);
                    break;
                case ShapeKind.Sphere:
                    _wire.Rings(shape.Center, shape.Radius, colour);
                    break;
                default:
                    _wire.Rings(shape.PointA, shape.Radius, colour);
                    _wire.Rings(shape.PointB, shape.Radius, colour);
                    Vector3 side = Vector3.Normalize(Vector3.Cross(shape.PointB - shape.PointA + new Vector3(1e-5f, 0f, 0f), Vector3.UnitY + new Vector3(0f, 0f, 1e-3f))) * shape.Radius;
                    _wire.Line(shape.PointA + side, shape.PointB + side, colour);
                    _wire.Line(shape.PointA - side, shape.PointB - side, colour);
                    break;
            }
        }
        for (int i = 0; i < physics.Debug.RayCount; i++)
        {
            DebugRay ray = physics.Debug.GetRay(i);
            float length = float.IsFinite(ray.Length) ? ray.Length : 100f;
            Vector3 end = ray.Origin + ray.Direction * length;
            _wire.Line(ray.Origin, end, ray.Hit ? RayHit : RayMiss);
            if (ray.Radius > 0f) _wire.Rings(end, ray.Radius, ray.Hit ? RayHit : RayMiss);
        }
    }

    private void DrawGraphs(World world, UiPainter ui)
    {
        AnimationSystem? animation = world.FindSystem<AnimationSystem>();
        if (animation == null || animation.GraphCount == 0) return;
        _graphs.Clear();
        // Two graphs at most: with rivals on the track more would hide the view ahead.
        for (int i = 0; i < animation.GraphCount && i < 2; i++) animation.GetGraph(i).Describe(_graphs);
        // Fourteen pixels per line plus fourteen for the margins: three lines of text give a panel
        // 56 high.
        Raylib.DrawRectangle(5, 5, 330, 14 + 14 * CountLines(_graphs), Panel);
        Raylib.DrawTextEx(ui.Font, _graphs.ToString(), new Vector2(10f, 10f), 13f, 1f, Color.White);
    }

    private static int CountLines(System.Text.StringBuilder text)
    {
        // Starts at one because the last line needs no line break; a trailing break therefore
        // counts as one more, empty line.
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        return lines;
    }
}
