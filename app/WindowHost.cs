using GearRun.Engine;
using Raylib_cs;

namespace GearRun.App;

/// <summary>
/// The game in a native window: resizable, portrait, its 9:16 game area kept by letterboxing. No vertical sync and
/// no frame cap here: the level manager paces the frames. Closing the window ends the run cleanly, preferences saved.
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

    public static int Run(HostOptions options, TextWriter output)
    {
        var log = new Log(new ConsoleLogSink());
        Preferences preferences = GameStart.OpenPreferences(options, log);
        if (!Open())
        {
            output.WriteLine("GearRun: the window could not be opened (is there a display?)");
            return 1;
        }

        string? contentRoot = ContentFolder.Find();
        var frame = new WindowFrame(contentRoot);
        var world = new World(new SystemClock(), frame.Input, log, preferences, options.Seed ?? Environment.TickCount);
        frame.Attach(world);
        int code = 0;
        try
        {
                if (GameStart.TryStart(world, options, contentRoot) is { } refused)
            {
                output.WriteLine(refused.Text);
                return refused.Code;
            }

            int frames = 0;
            while (!Raylib.WindowShouldClose() && (options.Frames is not int limit || frames < limit))
            {
                frame.Frame(world);
                frames++;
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
            preferences.Save();
            world.Dispose();
            frame.Dispose();
            Raylib.CloseWindow();
        }
        return code;
    }
}
