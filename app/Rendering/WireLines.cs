using System.Numerics;
using GearRun.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GearRun.App;

/// <summary>
/// Lines in the world drawn flat over a view, a pixel wide whatever their distance: the debug overlay's and the
/// editor's collider outlines, rings and crosses, and the components' editor drawings (routes, arcs, jump flights).
/// </summary>
internal sealed class WireLines
{
    private Matrix4x4 _vp;
    private ScreenRect _rect;

    /// <summary>The camera and the part of the screen the lines are drawn for until the next call.</summary>
    public void View(Matrix4x4 viewProjection, ScreenRect rect)
    {
        _vp = viewProjection;
        _rect = rect;
    }

    public void Line(Vector3 from, Vector3 to, Color colour)
    {
        if (ViewMath.ToScreen(_vp, _rect, from, out Vector2 a) && ViewMath.ToScreen(_vp, _rect, to, out Vector2 b)) Raylib.DrawLineV(a, b, colour);
    }

    /// <summary>The twelve edges of a box with centre <paramref name="c"/> and half axes x, y and z.</summary>
    public void Cuboid(Vector3 c, Vector3 x, Vector3 y, Vector3 z, Color colour)
    {
        for (int a = -1; a <= 1; a += 2)
        for (int b = -1; b <= 1; b += 2)
        {
            Line(c + x * a + y * b - z, c + x * a + y * b + z, colour);
            Line(c + x * a - y + z * b, c + x * a + y + z * b, colour);
            Line(c - x + y * a + z * b, c + x + y * a + z * b, colour);
        }
    }

    /// <summary>A box collider's outline as it stands in the world.</summary>
    public void Box(in ColliderShape box, Color colour)
        => Cuboid(box.Center, box.AxisX * box.HalfExtents.X, box.AxisY * box.HalfExtents.Y, box.AxisZ * box.HalfExtents.Z, colour);

    /// <summary>Three rings round <paramref name="c"/>, one in each axis plane.</summary>
    public void Rings(Vector3 c, float r, Color colour)
    {
        const int steps = 20;
        for (int i = 0; i < steps; i++)
        {
            float a0 = MathF.Tau * i / steps, a1 = MathF.Tau * (i + 1) / steps;
            Vector2 p0 = new(MathF.Cos(a0) * r, MathF.Sin(a0) * r), p1 = new(MathF.Cos(a1) * r, MathF.Sin(a1) * r);
            Line(c + new Vector3(p0.X, p0.Y, 0f), c + new Vector3(p1.X, p1.Y, 0f), colour);
            Line(c + new Vector3(p0.X, 0f, p0.Y), c + new Vector3(p1.X, 0f, p1.Y), colour);
            Line(c + new Vector3(0f, p0.X, p0.Y), c + new Vector3(0f, p1.X, p1.Y), colour);
        }
    }

    /// <summary>A flat cross on the ground with a post twice its size standing up from it.</summary>
    public void Cross(Vector3 at, float size, Color colour)
    {
        Line(at - Vector3.UnitX * size, at + Vector3.UnitX * size, colour);
        Line(at - Vector3.UnitZ * size, at + Vector3.UnitZ * size, colour);
        Line(at, at + Vector3.UnitY * size * 2f, colour);
    }

    /// <summary>The components' editor drawings of this frame, asked for only here.</summary>
    public void Drawings(DebugDrawing drawing)
    {
        drawing.Collect();
        for (int i = 0; i < drawing.LineCount; i++)
        {
            DebugLine line = drawing.GetLine(i);
            Line(line.From, line.To, MeshCache.ToColor(line.Colour));
        }
    }
}
