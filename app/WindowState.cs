using Raylib_cs;

namespace GearRun.App;

/// <summary>
/// The open window's place and size between runs, and F11's fullscreen: borderless at the screen's size, so the
/// desktop's display mode never changes, with the windowed place kept to return to and to remember.
/// </summary>
internal sealed class WindowState(Engine.Preferences preferences)
{
    private WindowPlacement _windowed = Current();

    /// <summary>Puts the window where it was last time, when that place is still on a screen.</summary>
    public void Restore()
    {
        if (WindowPlacement.Load(preferences) is not { } stored || !stored.IsOnAnyScreen(Screens())) return;
        Raylib.SetWindowSize(stored.Width, stored.Height);
        Raylib.SetWindowPosition(stored.X, stored.Y);
        _windowed = stored;
    }

    /// <summary>Once a frame: F11 toggles fullscreen; while windowed, the place is followed.</summary>
    public void Follow()
    {
        bool fullscreen = IsFullscreen;
        if (!fullscreen) _windowed = Current();
        if (!Raylib.IsKeyPressed(KeyboardKey.F11)) return;
        Raylib.ToggleBorderlessWindowed();
        if (fullscreen)
        {
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
    }

    public void Remember() => _windowed.Save(preferences);

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    private static WindowPlacement Current()
    {
        System.Numerics.Vector2 at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static List<(int X, int Y, int Width, int Height)> Screens()
    {
        var screens = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            System.Numerics.Vector2 at = Raylib.GetMonitorPosition(i);
            screens.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return screens;
    }
}
