using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using GearRun.App;
using GearRun.Bots;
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

    /// <param name="published">A published build of this benchmark to time, as built only; null for this one.</param>
    /// <param name="asBuiltOnly">Only the runtime settings as built, not the others beside them.</param>
    /// <returns>The lowest factor of the build as built.</returns>
    public static double Fresh(int levels, string? published = null, bool asBuiltOnly = false)
    {
        double lowest = 0;
        foreach ((string name, Dictionary<string, string> environment) in published != null || asBuiltOnly ? Runtimes[..1] : Runtimes)
        {
            var factors = new List<double>();
            for (int level = 1; level <= levels; level++)
                factors.Add(double.Parse(Child.Run("headless-level", [level.ToString(CultureInfo.InvariantCulture)], environment, published), CultureInfo.InvariantCulture));
            factors.Sort();
            string build = published == null ? "" : "published build, ";
            Console.WriteLine($"headless, fresh process per level, {build}{name}: {string.Join(" ", factors.ConvertAll(f => f.ToString("0")))} x real time (lowest {factors[0]:0}x)");
            if (lowest == 0) lowest = factors[0];
        }
        return lowest;
    }

    /// <param name="only">One level round after round (0: every level).</param>
    /// <returns>The lowest factor of the last round.</returns>
    public static double Many(int levels, int rounds, int only = 0)
    {
        var last = new List<double>();
        var cpu = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            last.Clear();
            for (int level = 1, n = 0; level <= levels; level++)
            {
                if (only != 0 && level != only) continue;
                last.Add(Play(level, out double cpuPerFrame, out _));
                if (round == 0 && rounds > 1) continue; // the first round warms up
                if (cpu.Count == n) cpu.Add(cpuPerFrame);
                else cpu[n] = Math.Min(cpu[n], cpuPerFrame);
                n++;
            }
        }
        var sorted = new List<double>(last);
        sorted.Sort();
        string what = only == 0 ? $"{levels} levels" : $"level {only}";
        Console.WriteLine($"headless, {what} x {rounds} rounds in one process, last round: {string.Join(" ", last.ConvertAll(f => f.ToString("0")))} x real time (lowest {sorted[0]:0}x)");
        // The main thread's own time, least of the rounds after the first: what the frame code costs, without the
        // waits and the cache a busy machine takes away.
        Console.WriteLine($"headless, {what}, main thread's CPU per frame, least of rounds {Math.Min(2, rounds)}-{rounds}: {string.Join(" ", cpu.ConvertAll(f => f.ToString("0")))} us");
        return sorted[0];
    }

    /// <summary>Game seconds per wall second from the start tap to the level's result.</summary>
    public static double Play(int level) => Play(level, out _, out _);

    private static double Play(int level, out double cpuMicrosecondsPerFrame, out int frames)
    {
        using var host = new HeadlessHost(preferences: new Preferences(new MemoryPreferenceStore()), seed: level);
        HostOptions options = HostOptions.Parse(["--level", level.ToString(CultureInfo.InvariantCulture)]);
        string? problem = GameStart.Start(host.World, options, BuildList.Load(ContentFolder.Find(), demo: false, host.World));
        if (problem != null) throw new InvalidOperationException(problem);
        var player = new ScriptedPlayer(host);
        while (!player.Holding) player.Step();
        frames = 0;
        long start = Stopwatch.GetTimestamp();
        double cpuStart = ThreadCpuSeconds();
        while (player.LevelsEnded == 0 && frames < 60 * 300)
        {
            player.Step();
            frames++;
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        cpuMicrosecondsPerFrame = (ThreadCpuSeconds() - cpuStart) * 1e6 / Math.Max(1, frames);
        return frames * host.Delta / wall;
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>CPU time this thread has used; 0 where the system has no such clock.</summary>
    private static double ThreadCpuSeconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out TimeSpec t) != 0) return 0;
        return t.Seconds + t.Nanoseconds * 1e-9;
    }
}
