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
    private static readonly (string Name, Dictionary<string, string> Environment)[] Runtimes =
    [
        ("as built", new()),
        ("tiered compilation off", new() { ["DOTNET_TieredCompilation"] = "0" }),
        ("no quick JIT", new() { ["DOTNET_TC_QuickJit"] = "0" }),
        ("no quick JIT for loops", new() { ["DOTNET_TC_QuickJitForLoops"] = "0" }),
        ("tiered PGO on (the runtime's default)", new() { ["DOTNET_TieredPGO"] = "1" }),
        ("with the runtime's 100 ms wait before optimising", new() { ["DOTNET_TC_CallCountingDelayMs"] = "100" }),
    ];

    /// <param name="published">A published build of this benchmark to time, as built only; null for this one under every runtime setting.</param>
    /// <returns>The game's median over the bare window's, as built.</returns>
    public static double Run(int rounds, string? published = null)
    {
        var runtimes = published == null ? Runtimes : Runtimes[..1];
        var bare = new List<double>();
        var games = new List<double>[runtimes.Length];
        for (int v = 0; v < games.Length; v++) games[v] = new List<double>();
        // The game's folder of its own: preferences, outbox and the start-up's compile profile (recorded by the first
        // run, used by the others, as on a player's machine from the second start on).
        string folder = Directory.CreateTempSubdirectory("gearrun-bench-").FullName;
        string prefs = Path.Combine(folder, "prefs.json");
        for (int i = 0; i < rounds; i++)
        {
            bare.Add(Parse(Child.Run("first-frame-bare", [], executable: published)));
            for (int v = 0; v < games.Length; v++) games[v].Add(Parse(Child.Run("first-frame-game", [prefs], runtimes[v].Environment, published)));
        }
        Directory.Delete(folder, recursive: true);
        double b = Stats.Of(bare).Median;
        var text = new List<string>();
        for (int v = 0; v < games.Length; v++)
        {
            double g = Stats.Of(games[v]).Median;
            text.Add($"{runtimes[v].Name} {g:0} ms ({g / b:0.00})");
        }
        string build = published == null ? "" : ", published build";
        Console.WriteLine($"start-up to the first frame{build}, median of {rounds} fresh processes each: bare window {b:0} ms; game {string.Join(", ", text)}");
        return Stats.Of(games[0]).Median / b;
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
        GameStart.CompileAhead(options);
        int code = WindowHost.Run(options, TextWriter.Null, () => ms = Child.SinceProcessStart());
        Console.WriteLine(ms.ToString("0.0", CultureInfo.InvariantCulture));
        return code;
    }
}
