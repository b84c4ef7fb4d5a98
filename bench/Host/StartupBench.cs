using System.Globalization;
using GearRun.App;
using Raylib_cs;

namespace GearRun.Bench.Host;

/// <summary>
/// From the process's start to its first frame on screen: the game (content, level, HUD, first frame swapped)
/// against a bare program of the window library that opens the same window and swaps one cleared frame, each a fresh
/// process of this same executable, taken in turns.
/// </summary>
public static class StartupBench
{
    public static void Run(int rounds)
    {
        var game = new List<double>();
        var bare = new List<double>();
        string prefs = Path.Combine(Path.GetTempPath(), $"gearrun-bench-{Environment.ProcessId}.json");
        for (int i = 0; i < rounds; i++)
        {
            bare.Add(Parse(Child.Run("first-frame-bare", [])));
            game.Add(Parse(Child.Run("first-frame-game", [prefs])));
        }
        File.Delete(prefs);
        File.Delete(Path.ChangeExtension(prefs, null) + ".db");
        Stats g = Stats.Of(game), b = Stats.Of(bare);
        Console.WriteLine($"start-up to the first frame, median of {rounds} fresh processes each: game {g.Median:0} ms, bare window {b.Median:0} ms, ratio {g.Median / b.Median:0.00}");
    }

    private static double Parse(string line) => double.Parse(line, CultureInfo.InvariantCulture);

    public static int Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WindowHost.DefaultWidth, WindowHost.DefaultHeight, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        double ms = Child.SinceProcessStart();
        Raylib.CloseWindow();
        Console.WriteLine(ms.ToString("0.0", CultureInfo.InvariantCulture));
        return 0;
    }

    public static int Game(string prefs)
    {
        double ms = 0;
        HostOptions options = HostOptions.Parse(["--level", "1", "--frames", "1", "--prefs", prefs, "--analytics", Path.ChangeExtension(prefs, null) + ".db"]);
        int code = WindowHost.Run(options, TextWriter.Null, () => ms = Child.SinceProcessStart());
        Console.WriteLine(ms.ToString("0.0", CultureInfo.InvariantCulture));
        return code;
    }
}
