using System.Diagnostics;
using System.Numerics;
using GearRun.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GearRun.App;

/// <summary>
/// The game in a native window: a resizable portrait window whose 9:16 game area is kept by letterboxing. The game
/// draws into an off-screen image the size of that area (which is also what it sees as its screen), and the image
/// is put on the window between the bars. No vertical sync and no frame cap: the level manager paces the frames.
/// </summary>
public static class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Run(HostOptions options, TextWriter output)
    {
        var log = new Log(new ConsoleLogSink());
        Preferences preferences = GameStart.OpenPreferences(options, log);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, "GearRun");
        if (!Raylib.IsWindowReady())
        {
            output.WriteLine("GearRun: the window could not be opened (is there a display?)");
            return 1;
        }
        Raylib.SetWindowMinSize(90, 160);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);

        var input = new WindowInput { Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) };
        RenderTexture2D target = Raylib.LoadRenderTexture(input.Letterbox.Width, input.Letterbox.Height);
        string? contentRoot = ContentFolder.Find();
        var scene = new SceneRenderer();
        var ui = new UiPainter(FontFinder.Find(), contentRoot);
        var overlay = new DebugOverlay();
        var times = new FrameTimes();

        var world = new World(new SystemClock(), input, log, preferences, options.Seed ?? Environment.TickCount);
        world.Draw = w =>
        {
            DrawList list = w.GetSystem<PresentationSystem>().DrawList;
            Raylib.BeginTextureMode(target);
            scene.Draw(list, target.Texture.Width, target.Texture.Height);
            ui.Draw(list);
            overlay.Draw(list, scene, ui, times, target.Texture.Width, target.Texture.Height);
            Raylib.EndTextureMode();
        };

        int code = 0;
        try
        {
            string? problem = GameStart.Start(world, options, BuildList.Load(contentRoot, options.Demo, world));
            if (problem != null)
            {
                output.WriteLine("GearRun: " + problem);
                output.WriteLine(HostOptions.Usage);
                return 2;
            }

            int frames = 0;
            long last = Stopwatch.GetTimestamp();
            while (!Raylib.WindowShouldClose() && (options.Frames is not int limit || frames < limit))
            {
                var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (box.Width != target.Texture.Width || box.Height != target.Texture.Height)
                {
                    Raylib.UnloadRenderTexture(target);
                    target = Raylib.LoadRenderTexture(box.Width, box.Height);
                }
                input.Letterbox = box;
                if (Raylib.IsKeyPressed(KeyboardKey.F1)) overlay.Visible = !overlay.Visible;

                Raylib.BeginDrawing();
                world.Step();
                Raylib.ClearBackground(Color.Black);
                var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
                var dest = new Rectangle(box.X, box.Y, box.Width, box.Height);
                Raylib.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
                Raylib.EndDrawing();
                frames++;

                long now = Stopwatch.GetTimestamp();
                times.Add((float)Stopwatch.GetElapsedTime(last, now).TotalSeconds);
                last = now;
            }

            if (options.ScreenshotPath is string path && !SaveScreenshot(target, path, output)) code = 1;
        }
        finally
        {
            preferences.Save();
            world.Dispose();
            ui.Dispose();
            scene.Dispose();
            Raylib.UnloadRenderTexture(target);
            Raylib.CloseWindow();
        }
        return code;
    }

    /// <summary>The game's area of the last frame, without the bars, as a PNG.</summary>
    public static bool SaveScreenshot(RenderTexture2D target, string path, TextWriter output)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder != null) Directory.CreateDirectory(folder);
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        bool saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        output.WriteLine(saved ? $"GearRun: screenshot written to {full}" : $"GearRun: the screenshot could not be written to {full}");
        return saved;
    }
}
