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
    private Letterbox _box;
    private World? _lastWorld;
    private bool _drewOnWindow;

    /// <param name="input">The window's input, when the world that reads it was made before the window (the host loads meanwhile).</param>
    public WindowFrame(string? contentRoot, WindowInput? input = null)
        : this(contentRoot, input ?? new WindowInput(), FontImage.Make(FontFinder.Find()))
    {
    }

    /// <param name="font">The text's font, made while the window opened (<see cref="FontImage.Make"/>); null for the built-in one.</param>
    internal WindowFrame(string? contentRoot, WindowInput input, FontImage? font)
    {
        Input = input;
        _ui = new UiPainter(font, contentRoot);
        _wasDrawn = _scene.WasDrawn;
        Input.Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _target = Raylib.LoadRenderTexture(Input.Letterbox.Width, Input.Letterbox.Height);
    }

    public WindowInput Input { get; }

    /// <summary>The window's place and fullscreen key; none in a benchmark's bare window.</summary>
    public WindowState? Window { get; init; }

    /// <summary>Lengths of the last frames, each taken at the frame's very end (after the drawing and the pacing wait).</summary>
    public FrameTimes Times { get; } = new();

    /// <summary>The last frame's length, end to end, in seconds (what <see cref="Times"/> last took in).</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>The last frame's work in seconds: from its start to its swap onto the window, without the pacing wait.</summary>
    public double LastBusySeconds { get; private set; }

    /// <summary>When the last frame was swapped onto the window (a <see cref="Stopwatch"/> timestamp).</summary>
    public long LastSwap { get; private set; }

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

    /// <summary>
    /// The frame's drawing step: the game area, straight onto the window and swapped. The swap belongs here,
    /// before the end-of-frame routines, because that is where the game's frame pacing waits: the wait then ends
    /// each frame on its due time, with nothing of the host's left to do after it.
    /// When the area fills the window (no bars, the game's own screen) it is drawn on the window itself: under
    /// software rendering the off-screen area and its copy onto the window cost as much as the whole scene.
    /// </summary>
    private void Draw(World world)
    {
        // Room for every renderer, made in the frame that brought it rather than in the one it first comes into view.
        _scene.Grow(world.GetSystem<PresentationSystem>().RendererCount);
        DrawList list = world.GetSystem<PresentationSystem>().DrawList;
        int w = _target.Texture.Width, h = _target.Texture.Height;
        _lastWorld = world;
        _drewOnWindow = !ReplayedScreen && _box.X == 0 && _box.Y == 0 && _box.Width == Raylib.GetScreenWidth() && _box.Height == Raylib.GetScreenHeight();
        if (_drewOnWindow)
        {
            Raylib.BeginDrawing();
            DrawArea(world, list, w, h, ReportVisibility);
        }
        else
        {
            Raylib.BeginTextureMode(_target);
            DrawArea(world, list, w, h, ReportVisibility);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            var source = new Rectangle(0, 0, w, -h);
            var dest = new Rectangle(_box.X, _box.Y, _box.Width, _box.Height);
            Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        }
        Raylib.EndDrawing();
        LastSwap = Stopwatch.GetTimestamp();
    }

    private void DrawArea(World world, DrawList list, int w, int h, bool reportVisibility)
    {
        _scene.Draw(list, w, h);
        if (reportVisibility) _visibility.Report(world, list, _wasDrawn);
        _ui.Draw(list);
        _overlay.Draw(world, list, _scene, _ui, Times, w, h);
        _banner.Draw(world, _ui.Font, w);
    }

    /// <summary>Follows the window's size, runs one frame of the world and shows it.</summary>
    /// <param name="delta">The frame's length when the host decides it (a replay); null to take it from the clock.</param>
    public void Frame(World world, float? delta = null)
    {
        long begun = Stopwatch.GetTimestamp();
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
        _box = box;
        if (Raylib.IsKeyPressed(KeyboardKey.F1)) _overlay.Visible = !_overlay.Visible;

        world.Step(delta);

        long now = Stopwatch.GetTimestamp();
        LastFrameSeconds = Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        LastBusySeconds = Stopwatch.GetElapsedTime(begun, LastSwap > begun ? LastSwap : now).TotalSeconds;
        Times.Add((float)LastFrameSeconds);
        _last = now;
    }

    /// <summary>The game's area of the last frame, without the bars, as a PNG.</summary>
    public bool SaveScreenshot(string path, TextWriter output)
    {
        // The path was checked before the run; its folder is never made here, so a typo cannot scatter folders.
        string full = Path.GetFullPath(path);
        if (_drewOnWindow && _lastWorld != null)
        {
            // The window's pixels are gone with the swap; the last frame's list is still whole, so draw it again here.
            Raylib.BeginTextureMode(_target);
            DrawArea(_lastWorld, _lastWorld.GetSystem<PresentationSystem>().DrawList, _target.Texture.Width, _target.Texture.Height, reportVisibility: false);
            Raylib.EndTextureMode();
        }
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
