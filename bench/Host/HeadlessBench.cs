using System.Diagnostics;
using System.Globalization;
using GearRun.App;
using GearRun.Engine;

namespace GearRun.Bench.Host;

/// <summary>
/// Levels played headless by the scripted player, timed from the start tap to the result, as game time over wall
/// time: each level in a fresh process (under the runtime settings given), and all of them round after round in one.
/// </summary>
public static class HeadlessBench
{
    private static readonly (string Name, Dictionary<string, string> Environment)[] Runtimes =
    [
        ("as built", new()),
        ("tiered compilation off", new() { ["DOTNET_TieredCompilation"] = "0" }),
        ("tiered PGO on (the runtime's default)", new() { ["DOTNET_TieredPGO"] = "1" }),
        ("no quick JIT", new() { ["DOTNET_TC_QuickJit"] = "0" }),
        ("no quick JIT for loops", new() { ["DOTNET_TC_QuickJitForLoops"] = "0" }),
        ("with the runtime's 100 ms wait before optimising", new() { ["DOTNET_TC_CallCountingDelayMs"] = "100" }),
    ];

    /// <param name="published">A published build of this benchmark to time, as built only; null for this one under every runtime setting.</param>
    public static void Fresh(int levels, string? published = null)
    {
        foreach ((string name, Dictionary<string, string> environment) in published == null ? Runtimes : Runtimes[..1])
        {
            var factors = new List<double>();
            for (int level = 1; level <= levels; level++)
                factors.Add(double.Parse(Child.Run("headless-level", [level.ToString(CultureInfo.InvariantCulture)], environment, published), CultureInfo.InvariantCulture));
            factors.Sort();
            string build = published == null ? "" : "published build, ";
            Console.WriteLine($"headless, fresh process per level, {build}{name}: {string.Join(" ", factors.ConvertAll(f => f.ToString("0")))} x real time (lowest {factors[0]:0}x)");
        }
    }

    public static void Many(int levels, int rounds)
    {
        var last = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            last.Clear();
            for (int level = 1; level <= levels; level++) last.Add(Play(level));
        }
        var sorted = new List<double>(last);
        sorted.Sort();
        Console.WriteLine($"headless, {levels} levels x {rounds} rounds in one process, last round: {string.Join(" ", last.ConvertAll(f => f.ToString("0")))} x real time (lowest {sorted[0]:0}x)");
    }

    /// <summary>Game seconds per wall second from the start tap to the level's result.</summary>
    public static double Play(int level)
    {
        using var host = new HeadlessHost(preferences: new Preferences(new MemoryPreferenceStore()), seed: level);
        HostOptions options = HostOptions.Parse(["--level", level.ToString(CultureInfo.InvariantCulture)]);
        string? problem = GameStart.Start(host.World, options, BuildList.Load(ContentFolder.Find(), demo: false, host.World));
        if (problem != null) throw new InvalidOperationException(problem);
        var player = new ScriptedPlayer(host);
        while (!player.Holding) player.Step();
        int frames = 0;
        long start = Stopwatch.GetTimestamp();
        while (player.LevelsEnded == 0 && frames < 60 * 300)
        {
            player.Step();
            frames++;
        }
        return frames * host.Delta / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
