using System.Numerics;
using GearRun.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GearRun.App;

/// <summary>
/// F1: the frame-time graph with the 60 fps line, what was drawn and how, and the boxes the renderer culled and
/// shadowed with, drawn through the main camera. Text is made only while the overlay is open.
/// </summary>
internal sealed class DebugOverlay
{
    private static readonly Color Panel = new(0, 0, 0, 170);
    private static readonly Color Bar = new(80, 220, 120, 255);
    private static readonly Color SlowBar = new(240, 80, 60, 255);
    private static readonly Color Line = new(255, 255, 255, 160);
    private static readonly Color Box = new(0, 255, 255, 200);

    public bool Visible { get; set; }

    public void Draw(DrawList list, SceneRenderer scene, UiPainter ui, FrameTimes times, int width, int height)
    {
        if (!Visible) return;
        if (list.Cameras.Length > 0) DrawBounds(list, scene);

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
        Raylib.DrawLineV(new Vector2(10f, sixty), new Vector2(width - 10f, sixty), Line);

        float average = times.Average;
        string text = $"{(average > 0f ? 1f / average : 0f):0} fps  {average * 1000f:0.0} ms avg  {times.Max * 1000f:0.0} ms max\n" +
                      $"meshes {scene.MeshesDrawn} in {scene.Batches} calls  shadows {scene.Shadows}  particles {list.Particles.Length}  widgets {list.Ui.Length}\n" +
                      $"uploaded meshes {scene.MeshesUploaded}  font {(ui.FontPath != null ? Path.GetFileName(ui.FontPath) : "built-in")}";
        Raylib.DrawTextEx(ui.Font, text, new Vector2(12f, top - 64f), 16f, 1f, Color.White);
    }

    /// <summary>Each drawn mesh's box, as the blob shadows see the world.</summary>
    private static void DrawBounds(DrawList list, SceneRenderer scene)
    {
        Matrix4x4 vp = scene.ViewProjection;
        ScreenRect rect = list.Cameras[0].PixelRect;
        ReadOnlySpan<MeshDraw> meshes = list.Meshes;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < meshes.Length; i++)
        {
            var (centre, radius) = meshes[i].Mesh.LocalBounds;
            Matrix4x4 world = meshes[i].World;
            for (int k = 0; k < 8; k++)
            {
                var local = new Vector3((k & 1) == 0 ? -1f : 1f, (k & 2) == 0 ? -1f : 1f, (k & 4) == 0 ? -1f : 1f) * radius * 0.577f + centre;
                corners[k] = Vector3.Transform(local, world);
            }
            for (int k = 0; k < 8; k++)
            {
                for (int bit = 1; bit < 8; bit <<= 1)
                {
                    int other = k | bit;
                    if (other == k) continue;
                    if (ViewMath.ToScreen(vp, rect, corners[k], out Vector2 a) && ViewMath.ToScreen(vp, rect, corners[other], out Vector2 b))
                        Raylib.DrawLineV(a, b, Box);
                }
            }
        }
    }
}
