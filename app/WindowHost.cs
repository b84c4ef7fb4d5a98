using GearRun.Engine;
using GearRun.Game.Menus;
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

    private const string NoWindow = "GearRun: the window could not be opened (is there a display?)";

    public static bool Open()
    {
        SpriteAsset.PaintWhenLoaded = true;
        if (!DisplayCheck.HasDisplay()) return false;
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
        string? contentRoot = ContentFolder.Find();
        // A replay that cannot be played is told first, as a mistake on the command line is.
        RunSession? replaying = null;
        if (options.ReplayPath != null && (replaying = RunSession.Open(options, contentRoot, null, output)) == null) return 2;
        // Asked before anything starts, so a run that cannot show itself neither loads nor reports a level.
        if (!DisplayCheck.HasDisplay())
        {
            output.WriteLine(NoWindow);
            return 1;
        }
        var log = new Log(new ConsoleLogSink());
        var input = new WindowInput();
        // This run draws: the pictures its content paints are painted as the content loads, ready for the first frame.
        SpriteAsset.PaintWhenLoaded = true;
        // Opening the window takes a sixth of a second inside the window library; the run is made and its first
        // level loaded meanwhile on a spare core. Nothing there touches the window or the GPU: meshes, textures and
        // shaders go up on this thread, in the first frame.
        Task<Preferences> opening = Task.Run(() => GameStart.OpenPreferences(options, log));
        Task<FontImage?> font = Task.Run(() => FontImage.Make(FontFinder.Find()));
        _ = Task.Run(GameStart.WarmUp);
        var start = new StartUp();
        Task loading = Task.Run(() => start.Load(options, contentRoot, opening.GetAwaiter().GetResult(), input, log, output, replaying));
        bool opened = Open();
        Preferences preferences = opening.GetAwaiter().GetResult();
        WindowState? window = null;
        WindowFrame? frame = null;
        int code = 0;
        try
        {
            if (opened)
            {
                window = new WindowState(preferences);
                window.Restore();
                frame = new WindowFrame(contentRoot, input, font.GetAwaiter().GetResult()) { Window = window };
            }
            loading.GetAwaiter().GetResult();
            if (!opened)
            {
                font.GetAwaiter().GetResult()?.Dispose();
                output.WriteLine(NoWindow);
                return 1;
            }
            if (start.Session is not RunSession session) return 2;
            World world = start.World!;
            world.MakeCurrent();
            frame!.ReportVisibility = !session.SameWithoutDrawing;
            frame.ReplayedScreen = session.Replay != null;
            frame.Attach(world);
            if (start.Refused is { } refused)
            {
                output.WriteLine(refused.Text);
                return refused.Code;
            }

            using ContentWatcher? watcher = ContentWatcher.StartFor(options, contentRoot, world, output);
            using FrameLog? frameLog = FrameLog.Open(options);
            int frames = 0;
            while (!Raylib.WindowShouldClose() && !session.IsOver && (options.Frames is not int limit || frames < limit))
            {
                watcher?.Poll();
                frame.Frame(world, session.NextDelta());
                session.AfterFrame(world);
                frames++;
                frameLog?.Write(frames, frame.LastFrameSeconds, frame.LastBusySeconds, world);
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
            // What failed on this thread must not close what the loading core is still making; the loading's own
            // failure, if any, was thrown above.
            ((IAsyncResult)loading).AsyncWaitHandle.WaitOne();
            // Also after a crash: the recording of a run that broke is the one most worth having.
            if (start.Started && start.World != null) code = Math.Max(code, start.Session!.End(start.World, output));
            window?.Remember();
            if (opened && start.World != null && start.Session!.Replay == null) preferences.Save();
            start.World?.Dispose();
            start.Audio?.Dispose();
            frame?.Dispose();
            if (opened) Raylib.CloseWindow();
            // Last: the world's end may still report to it.
            start.Analytics?.Dispose();
        }
        return code;
    }

    /// <summary>
    /// The run as the loading core makes it: the session, the world over the window's input (sampled only once the
    /// window is there), sound, analytics and the first level. Whatever was made before a failure is kept, so the
    /// window's thread can close it.
    /// </summary>
    private sealed class StartUp
    {
        public RunSession? Session;
        public World? World;
        public IDisposable? Audio;
        public AnalyticsOutbox? Analytics;
        public (int Code, string Text)? Refused;
        public bool Started;

        public void Load(HostOptions options, string? contentRoot, Preferences preferences, WindowInput windowInput, Log log, TextWriter output, RunSession? replaying)
        {
            Session = replaying ?? RunSession.Open(options, contentRoot, preferences, output);
            if (Session == null) return;
            IClock clock = options.Uncapped ? new UnpacedClock(new SystemClock()) : new SystemClock();
            IInputSource input = windowInput;
            Session.Wrap(ref clock, ref input);
            World = new World(clock, input, log, Session.Preferences(preferences), Session.Seed(options));
            Session.Attach(World);
            GameSettings.Load(preferences).ApplyTo(World.GetSystem<AudioSystem>());
            Audio = AudioDevice.OpenWindowAudio(World, output);
            // A replay is not a new play: its levels are not reported again.
            Analytics = Session.Replay == null ? GameStart.OpenAnalytics(World, options) : null;
            Refused = GameStart.TryStart(World, options, contentRoot);
            Started = Refused == null;
        }
    }
}
