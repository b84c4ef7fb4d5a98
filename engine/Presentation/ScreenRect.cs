using System.Numerics;

namespace GearRun.Engine;

/// <summary>An axis-aligned rectangle in screen terms: origin top-left, y down (pixels, or fractions of the screen for viewports).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public static readonly ScreenRect Full = new(0f, 0f, 1f, 1f);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;
}
