using System.Diagnostics;
using System.Numerics;
using GearRun.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GearRun.App;

/// <summary>
/// One open window's drawing: the off-screen game area (its size is the game's screen), the scene, the widgets and
/// the overlay drawn into it during the frame's drawing step, and the area put on the window between the bars.
/// </summary>
internal sealed class WindowFrame : IDisposable
{
    private readonly SceneRenderer _scene = new();
    private readonly UiPainter _ui;
    private readonly DebugOverlay _overlay = new();
    private readonly ErrorBannerPainter _banner = new();
    private readonly VisibilityReporter _visibility = new();
    private readonly Func<int, bool> _wasDrawn;
    private RenderTexture2D _target;
    private long _last = Stopwatch.GetTimestamp();

    public WindowFrame(string? contentRoot)
    {
        _ui = new UiPainter(FontFinder.Find(), contentRoot);
        _wasDrawn = _scene.WasDrawn;
        Input.Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _target = Raylib.LoadRenderTexture(Input.Letterbox.Width, Input.Letterbox.Height);
    }

    public WindowInput Input { get; } = new();

    /// <summary>The window's place and fullscreen key; none in a benchmark's bare window.</summary>
    public WindowState? Window { get; init; }

    public FrameTimes Times { get; } = new();

    public SceneRenderer Scene => _scene;

    public bool OverlayVisible
    {
        get => _overlay.Visible;
        set => _overlay.Visible = value;
    }

    /// <summary>Whether the game's screen is a recorded one rather than this window's (a replay).</summary>
    public bool ReplayedScreen { get; set; }

    /// <summary>Whether drawing tells animators when they are off screen; off, drawing cannot change a run's outcome.</summary>
    public bool ReportVisibility { get; set; } = true;

    public void Attach(World world) => world.Draw = Draw;

    private void Draw(World world)
    {
        DrawList list = world.GetSystem<PresentationSystem>().DrawList;
        int w = _target.Texture.Width, h = _target.Texture.Height;
        Raylib.BeginTextureMode(_target);
        _scene.Draw(list, w, h);
        if (ReportVisibility) _visibility.Report(world, list, _wasDrawn);
        _ui.Draw(list);
        _overlay.Draw(world, list, _scene, _ui, Times, w, h);
        _banner.Draw(world, _ui.Font, w);
        Raylib.EndTextureMode();
    }

    /// <summary>Follows the window's size, runs one frame of the world and shows it.</summary>
    /// <param name="delta">The frame's length when the host decides it (a replay); null to take it from the clock.</param>
    public void Frame(World world, float? delta = null)
    {
        Window?.Follow();
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // A replay's game keeps the screen it was recorded on: draw at that size and scale it into the window.
        (int width, int height) = ReplayedScreen ? (world.Input.ScreenWidth, world.Input.ScreenHeight) : (box.Width, box.Height);
        if (width != _target.Texture.Width || height != _target.Texture.Height)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
        }
        Input.Letterbox = box;
        if (Raylib.IsKeyPressed(KeyboardKey.F1)) _overlay.Visible = !_overlay.Visible;

        Raylib.BeginDrawing();
        world.Step(delta);
        Raylib.ClearBackground(Color.Black);
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dest = new Rectangle(box.X, box.Y, box.Width, box.Height);
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        Raylib.EndDrawing();

        long now = Stopwatch.GetTimestamp();
        Times.Add((float)Stopwatch.GetElapsedTime(_last, now).TotalSeconds);
        _last = now;
    }

    /// <summary>The game's area of the last frame, without the bars, as a PNG.</summary>
    public bool SaveScreenshot(string path, TextWriter output)
    {
        // The path was checked before the run; its folder is never made here, so a typo cannot scatter folders.
        string full = Path.GetFullPath(path);
        Image image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref image);
        bool saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        output.WriteLine(saved ? $"GearRun: screenshot written to {full}" : $"GearRun: the screenshot could not be written to {full}");
        return saved;
    }

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
        Raylib.UnloadRenderTexture(_target);
    }
}
