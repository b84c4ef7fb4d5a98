using System.Numerics;

namespace GearRun.App;

/// <summary>
/// The part of the window the game draws into: the largest 9:16 rectangle that fits, centred, with bars on the
/// two other sides. The game sees only that rectangle, in whole pixels, origin top-left, y down.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        int width, height;
        if ((long)w * AspectHeight > (long)h * AspectWidth)
        {
            height = h;
            width = Math.Max(1, (int)((long)h * AspectWidth / AspectHeight));
        }
        else
        {
            width = w;
            height = Math.Max(1, (int)((long)w * AspectHeight / AspectWidth));
        }
        return new Letterbox((w - width) / 2, (h - height) / 2, width, height);
    }

    /// <summary>A window point in game pixels. Points on the bars come out outside the game's rectangle, as they are.</summary>
    public Vector2 ToGame(Vector2 window) => new(window.X - X, window.Y - Y);

    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
