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
        var unTiered = new List<double>();
        var bare = new List<double>();
        string prefs = Path.Combine(Path.GetTempPath(), $"gearrun-bench-{Environment.ProcessId}.json");
        var off = new Dictionary<string, string> { ["DOTNET_TieredCompilation"] = "0" };
        for (int i = 0; i < rounds; i++)
        {
            bare.Add(Parse(Child.Run("first-frame-bare", [])));
            game.Add(Parse(Child.Run("first-frame-game", [prefs])));
            unTiered.Add(Parse(Child.Run("first-frame-game", [prefs], off)));
        }
        File.Delete(prefs);
        File.Delete(Path.ChangeExtension(prefs, null) + ".db");
        double g = Stats.Of(game).Median, u = Stats.Of(unTiered).Median, b = Stats.Of(bare).Median;
        Console.WriteLine($"start-up to the first frame, median of {rounds} fresh processes each: game {g:0} ms, bare window {b:0} ms, ratio {g / b:0.00}; " +
                          $"with tiered compilation off the game takes {u:0} ms ({u / b:0.00})");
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
