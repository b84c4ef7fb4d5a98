using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Outbox;
using Raylib_cs;

namespace GearRun.App;

/// <summary>
/// The game in a native window: resizable, portrait, its 9:16 game area kept by letterboxing, F11 for fullscreen,
/// its size and place remembered. No vertical sync and no frame cap here: the level manager paces the frames
/// (unless --uncapped takes the waits out of its clock).
/// Closing the window ends the run cleanly, preferences saved.
/// </summary>
public static class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static bool Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "GearRun");
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetWindowMinSize(90, 160);
        // Escape belongs to the game; only the window's close button ends the run.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        return true;
    }

    /// <param name="firstFrameShown">Told once the first frame is on the window (the start-up benchmark times it).</param>
    public static int Run(HostOptions options, TextWriter output, Action? firstFrameShown = null)
    {
        var log = new Log(new ConsoleLogSink());
        // Opening the window takes a sixth of a second inside the window library; what needs no window is done
        // meanwhile on spare cores.
        Task<Preferences> opening = Task.Run(() => GameStart.OpenPreferences(options, log));
        _ = Task.Run(GameStart.WarmUp);
        bool opened = Open();
        Preferences preferences = opening.GetAwaiter().GetResult();
        if (!opened)
        {
            output.WriteLine("GearRun: the window could not be opened (is there a display?)");
            return 1;
        }

        var window = new WindowState(preferences);
        window.Restore();
        string? contentRoot = ContentFolder.Find();
        RunSession? session = RunSession.Open(options, contentRoot, preferences, output);
        if (session == null)
        {
            Raylib.CloseWindow();
            return 2;
        }
        var frame = new WindowFrame(contentRoot) { ReportVisibility = !session.SameWithoutDrawing, ReplayedScreen = session.Replay != null, Window = window };
        IClock clock = options.Uncapped ? new UnpacedClock(new SystemClock()) : new SystemClock();
        IInputSource input = frame.Input;
        session.Wrap(ref clock, ref input);
        var world = new World(clock, input, log, session.Preferences(preferences), session.Seed(options));
        session.Attach(world);
        frame.Attach(world);
        GameSettings.Load(preferences).ApplyTo(world.GetSystem<AudioSystem>());
        IDisposable? audio = AudioDevice.OpenWindowAudio(world, output);
        // A replay is not a new play: its levels are not reported again.
        using AnalyticsOutbox? analytics = session.Replay == null ? GameStart.OpenAnalytics(world, options) : null;
        int code = 0;
        bool started = false;
        try
        {
            if (GameStart.TryStart(world, options, contentRoot) is { } refused)
            {
                output.WriteLine(refused.Text);
                return refused.Code;
            }

            started = true;
            using ContentWatcher? watcher = ContentWatcher.StartFor(options, contentRoot, world, output);

            int frames = 0;
            while (!Raylib.WindowShouldClose() && !session.IsOver && (options.Frames is not int limit || frames < limit))
            {
                watcher?.Poll();
                frame.Frame(world, session.NextDelta());
                frames++;
                if (frames == 1) firstFrameShown?.Invoke();
                if (frames == 1 && GameStart.AfterFirstFrame(world, output) is { } failed)
                {
                    output.WriteLine(failed.Text);
                    return failed.Code;
                }
            }
            if (options.ScreenshotPath is string path && !frame.SaveScreenshot(path, output)) code = 1;
        }
        finally
        {
            // Also after a crash: the recording of a run that broke is the one most worth having.
            if (started) code = Math.Max(code, session.End(world, output));
            window.Remember();
            if (session.Replay == null) preferences.Save();
            world.Dispose();
            audio?.Dispose();
            frame.Dispose();
            Raylib.CloseWindow();
        }
        return code;
    }
}
