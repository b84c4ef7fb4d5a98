using System.Globalization;
using GearRun.App;
using Raylib_cs;

namespace GearRun.Bench.Host;

/// <summary>
/// The host's benchmarks: whole runs of frames timed after a warm-up, each figure a ratio or a side-by-side run. A
/// frame loop on the GPU and fresh processes do not fit a statistics harness that repeats tiny calls. The window
/// parts need a display (run under xvfb-run for software rendering).
///   quick [shots]  every headline figure: this build's headless and start-up figures beside the published (native)
///                  build's, the first play and the download's size, then levels 2, 6 and 10 (the busiest) in the
///                  window and the other parts shortened; last, the native build's figures against their goals
///   full [shots]   everything below at full length
///   levels [N]     every level, or level N alone, each played to its result (exit 1 if one ends neither way)
///   levels | gear | race | burst | fight | pacing | renderer | startup | headless   one part
///   published      the published (native) build: headless, start-up, first play, download, against the goals
///   first-play [N] level N (default 1) played twice in a fresh process of this build: the worst frames
///   headless-warm [rounds] [level]   only the many-rounds headless figure (steady frames, for a profiler), one level or all
///   headless-fresh [game]    only the fresh-process headless figure, as built: each level in a fresh process of
///                            the game beside this benchmark, or of the game executable named (a published one),
///                            timed whole from the process's start to its exit
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "quick";
        string? arg = args.Length > 1 ? args[1] : null;
        switch (mode)
        {
            case "first-frame-bare": return StartupBench.Bare();
            case "first-frame-game": return StartupBench.Game(arg!);
            case "headless-warm-child":
                Console.WriteLine(HeadlessBench.Many(int.Parse(arg!, CultureInfo.InvariantCulture), 2).ToString("0.0", CultureInfo.InvariantCulture));
                return 0;
            case "first-play-child":
                if (!WindowHost.Open()) return 1;
                (Stats first, Stats warm) = LevelBench.FirstAndWarm(int.Parse(arg!, CultureInfo.InvariantCulture));
                Raylib.CloseWindow();
                Console.WriteLine(FormattableString.Invariant($"{first.Max:0.00} {warm.Max:0.00}"));
                return 0;
        }
        bool quick = mode != "full";
        int levels = LevelBench.CountLevels(ContentFolder.Find());
        Console.WriteLine($"load average {Goals.Load()} on {Environment.ProcessorCount} cores; {levels} levels");
        if (mode == "headless-warm")
        {
            int only = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0;
            HeadlessBench.Many(levels, arg != null ? int.Parse(arg, CultureInfo.InvariantCulture) : 3, only);
            return 0;
        }
        if (mode == "headless-fresh")
        {
            HeadlessBench.Fresh(levels, arg, asBuiltOnly: true);
            return 0;
        }
        if (mode == "first-play")
        {
            PublishedBench.FirstPlay(null, arg != null ? int.Parse(arg, CultureInfo.InvariantCulture) : 1);
            return 0;
        }
        var goals = new Goals();
        if (mode is "quick" or "full" or "headless")
        {
            // The quick run times fresh processes as built only; the other runtime settings are "headless" and "full".
            HeadlessBench.Fresh(levels, asBuiltOnly: mode == "quick");
            HeadlessBench.Many(levels, mode == "quick" ? 2 : mode == "full" ? 5 : 3);
        }
        if (mode is "quick" or "full" or "startup") StartupBench.Run(quick ? 5 : 15);
        if (mode is "quick" or "full") PublishedBench.FirstPlay(null, 1);
        if (mode is "quick" or "full" or "published")
        {
            PublishedBench.Run(quick ? 5 : 15, levels, goals);
            if (mode == "published") goals.Print(Console.Out);
        }
        if (mode is "headless" or "startup" or "published") return 0;

        if (!WindowHost.Open())
        {
            Console.Error.WriteLine("no display");
            return 1;
        }
        int unfinished = 0;
        Console.WriteLine($"GL: {Rlgl.GetVersion()}, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        if (mode is "quick" or "full" or "renderer") RendererBench.Run(quick ? 300 : 600, 2, arg);
        if (mode is "quick" or "full" or "levels")
        {
            // "levels 3" plays level 3 alone; any other argument is the screenshots' folder.
            // The quick run plays the busiest levels: the race with the most rivals (2), brick walls and gaps (6) and
            // everything at once (10); "levels" and "full" play every level.
            bool one = int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out int level);
            int[]? only = one ? [level] : mode == "quick" ? [2, 6, 10] : null;
            unfinished = LevelBench.Run(300, one ? null : arg, only);
        }
        if (mode is "quick" or "full" or "gear")
        {
            int frames = quick ? 300 : 600;
            double dressed = GearLevelLoop.Run(frames, 120, wear: 36, out int worn, out int lying, out int gearMeshes, out int gearBatches);
            Console.WriteLine($"level 1, runner idling in {worn} pieces of gear, {lying} lying on the track ({gearMeshes} meshes in {gearBatches} calls), uncapped: {dressed * 1000 / frames:0.00} ms/frame");
        }
        if (mode is "quick" or "full" or "race") RaceBench.Run(quick ? 300 : 600, 60);
        if (mode is "quick" or "full" or "burst") BrickBurstLoop.Run(arg != null ? Path.Combine(arg, "bench-burst.png") : null);
        if (mode is "quick" or "full" or "fight")
        {
            int frames = quick ? 300 : 600;
            double fight = FightLoop.Run(frames, 60, arg != null ? Path.Combine(arg, "bench-fight.png") : null);
            Console.WriteLine($"level 1's fight, 40 parts flying, at 540x960, uncapped: {fight * 1000 / frames:0.00} ms/frame");
        }
        if (mode is "quick" or "full" or "pacing") PacingBench.Run(3000);
        Raylib.CloseWindow();
        if (mode is "quick" or "full") goals.Print(Console.Out);
        return unfinished == 0 ? 0 : 1;
    }
}
