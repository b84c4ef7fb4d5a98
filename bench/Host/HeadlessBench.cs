using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using GearRun.App;
using GearRun.Bots;
using GearRun.Engine;

namespace GearRun.Bench.Host;

/// <summary>
/// Levels played headless by the scripted player, as game time over wall time: each level in a fresh process of the
/// game itself (under the runtime settings given), timed whole, from the process's start to its exit, as a player
/// who runs `time GearRun --headless --level N --autoplay --until-result` sees it; and all of them round after round
/// in one process, from the start tap to the result.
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

    /// <param name="game">A published game executable to time, as built only; null for the developer build beside this benchmark.</param>
    /// <param name="asBuiltOnly">Only the runtime settings as built, not the others beside them.</param>
    /// <returns>The lowest whole-process factor of the build as built.</returns>
    public static double Fresh(int levels, string? game = null, bool asBuiltOnly = false)
    {
        double lowest = 0;
        string folder = Directory.CreateTempSubdirectory("gearrun-fresh-").FullName;
        try
        {
            foreach ((string name, Dictionary<string, string> environment) in game != null || asBuiltOnly ? Runtimes[..1] : Runtimes)
            {
                var whole = new List<double>();
                var play = new List<double>();
                var start = new List<double>();
                for (int level = 1; level <= levels; level++)
                {
                    FreshRun run = FreshLevel(game ?? Path.Combine(AppContext.BaseDirectory, "GearRun"), level, folder, environment);
                    whole.Add(run.GameSeconds / run.WholeSeconds);
                    play.Add(run.GameSeconds / run.PlaySeconds);
                    start.Add((run.WholeSeconds - run.PlaySeconds) * 1000);
                }
                string build = game == null ? "" : "published build, ";
                Console.WriteLine($"headless, fresh process per level, {build}{name}, whole process (start to exit): {Factors(whole)}");
                Console.WriteLine($"  start tap to result alone: {Factors(play)}; the rest of the process (start, loads, exit): {string.Join(" ", start.ConvertAll(f => f.ToString("0")))} ms");
                if (lowest == 0) lowest = Lowest(whole);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        return lowest;
    }

    private readonly record struct FreshRun(double GameSeconds, double PlaySeconds, double WholeSeconds);

    /// <summary>
    /// One level in a fresh process of the game, played by its scripted player to the result: the game time from the
    /// start tap (what the game says), the play's own wall time (likewise) and the process's, start to exit.
    /// </summary>
    private static FreshRun FreshLevel(string game, int level, string folder, IReadOnlyDictionary<string, string> environment)
    {
        string n = level.ToString(CultureInfo.InvariantCulture);
        var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "--headless", "--level", n, "--seed", n, "--autoplay", "--until-result", "--prefs", Path.Combine(folder, "prefs.json"), "--analytics", Path.Combine(folder, "analytics.db") })
            info.ArgumentList.Add(a);
        foreach ((string key, string value) in environment) info.Environment[key] = value;
        long started = Stopwatch.GetTimestamp();
        using Process process = Process.Start(info)!;
        Task<string> error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        double whole = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Match result = ResultLine.Match(output);
        if (process.ExitCode != 0 || !result.Success)
            throw new InvalidOperationException($"level {level} in a fresh process did not play to its result ({process.ExitCode}): {output} {error.Result}");
        return new FreshRun(double.Parse(result.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(result.Groups[2].Value, CultureInfo.InvariantCulture), whole);
    }

    /// <summary>The line --until-result ends with (app/HeadlessRunner.cs).</summary>
    private static readonly Regex ResultLine = new(@"(?:won|lost), ([0-9.]+) s of game time from the start tap to the result, played in ([0-9.]+) s", RegexOptions.CultureInvariant);

    private static string Factors(List<double> factors) => $"{string.Join(" ", factors.ConvertAll(f => f.ToString("0")))} x real time (lowest {Lowest(factors):0}x)";

    private static double Lowest(List<double> factors)
    {
        double lowest = double.MaxValue;
        foreach (double f in factors) lowest = Math.Min(lowest, f);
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
