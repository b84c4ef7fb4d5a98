using GearRun.Engine;

namespace GearRun.App;

/// <summary>
/// Where the window was and how big, kept in the preferences between runs. A stored place that no longer lies on
/// any screen (a monitor unplugged) is dropped, so the window never opens where nobody can see it.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const int MinWidth = 90;
    public const int MinHeight = 160;

    /// <summary>The stored placement, or null when none is stored or any part of it is unusable.</summary>
    public static WindowPlacement? Load(Preferences preferences)
    {
        if (!preferences.HasKey(XKey) || !preferences.HasKey(YKey) || !preferences.HasKey(WidthKey) || !preferences.HasKey(HeightKey)) return null;
        var placement = new WindowPlacement(preferences.GetInt(XKey, int.MinValue), preferences.GetInt(YKey, int.MinValue),
            preferences.GetInt(WidthKey), preferences.GetInt(HeightKey));
        if (placement.X == int.MinValue || placement.Y == int.MinValue) return null;
        if (placement.Width < MinWidth || placement.Height < MinHeight || placement.Width > 16384 || placement.Height > 16384) return null;
        return placement;
    }

    public void Save(Preferences preferences)
    {
        preferences.SetInt(XKey, X);
        preferences.SetInt(YKey, Y);
        preferences.SetInt(WidthKey, Width);
        preferences.SetInt(HeightKey, Height);
    }

    /// <summary>Whether the window's title bar area (its top edge) lies on one of the screens, given as rectangles.</summary>
    public bool IsOnAnyScreen(IReadOnlyList<(int X, int Y, int Width, int Height)> screens)
    {
        // The top band is what the player grabs to move the window; enough of it must be reachable.
        int left = X + Math.Min(Width, 60), top = Y + 10;
        for (int i = 0; i < screens.Count; i++)
        {
            var s = screens[i];
            if (left >= s.X && left < s.X + s.Width && top >= s.Y && top < s.Y + s.Height) return true;
        }
        return false;
    }
}
