using System.Diagnostics;
using GearRun.App;
using GearRun.Bots;
using GearRun.Engine;
using GearRun.Game.Levels;
using Raylib_cs;

namespace GearRun.Bench.Host;

/// <summary>
/// Every shipped level in the window at 540x960, uncapped (the game's pacing never waits), played by the scripted
/// player from the start tap to the result: the time of each frame, and the bytes allocated in the frames that
/// make nothing once the start has settled (as the steady-frame test counts them). Beside each level, the window's
/// own floor on this machine at that moment: frames that only clear and swap. A level is played until it is won or
/// lost, however many frames that takes (the limit is five minutes of game time, which no level comes near): one
/// that ends neither way is reported and fails the run.
/// </summary>
public static class LevelBench
{
    private const double MaxGameSeconds = 300;
    private const int SettleFrames = 30;
    private const int BareFrames = 150;

    /// <param name="only">The levels to play, in order; null for every level of the build.</param>
    /// <returns>How many levels ended neither won nor lost.</returns>
    public static int Run(int warmupFrames, string? shots, int[]? only = null)
    {
        string? content = ContentFolder.Find();
        int levels = CountLevels(content);
        // The first frames of a process run code the runtime has not optimised yet; a player's first level pays for
        // that once, the figures here are for a game that has been running.
        Play(content, 1, warmupFrames, null, quiet: true);
        int count = only?.Length ?? levels, unfinished = 0;
        for (int i = 0; i < count; i++)
        {
            int level = only != null ? only[i] : i + 1;
            if (Play(content, level, int.MaxValue, shots != null ? Path.Combine(shots, $"bench-level{level}.png") : null, quiet: false).Result == "unfinished")
                unfinished++;
        }
        if (unfinished > 0) Console.WriteLine($"{unfinished} of {count} levels ended neither won nor lost");
        return unfinished;
    }

    /// <summary>Level N played from the start tap to its result, twice in this process: the first play's frames and a warm play's.</summary>
    public static (Stats First, Stats Warm) FirstAndWarm(int level)
    {
        string? content = ContentFolder.Find();
        Stats first = Play(content, level, int.MaxValue, null, quiet: true).Frames;
        Stats warm = Play(content, level, int.MaxValue, null, quiet: true).Frames;
        return (first, warm);
    }

    private static void TimeBareFrames(List<double> into)
    {
        for (int i = 0; i < BareFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.EndDrawing();
            into.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    public static int CountLevels(string? content)
    {
        using var world = new World(new ManualClock(), new SimulatedInput(), new Log(), null, 1);
        world.Scenes.SetBuildList(BuildList.Load(content, demo: false, world));
        int count = 0;
        while (GameStart.BuildIndexOfLevel(world.Scenes, count + 1) != null) count++;
        return count;
    }

    /// <param name="maxFrames">A warm-up's length; a level is otherwise played to its result (int.MaxValue).</param>
    private static (string Result, Stats Frames) Play(string? content, int level, int maxFrames, string? screenshot, bool quiet)
    {
        var frame = new WindowFrame(content);
        var input = new SimulatedInput { ScreenWidth = frame.Input.Letterbox.Width, ScreenHeight = frame.Input.Letterbox.Height };
        using var world = new World(new UnpacedClock(new SystemClock()), input, new Log(), null, level);
        frame.Attach(world);
        world.Scenes.SetBuildList(BuildList.Load(content, demo: false, world));
        world.Scenes.LoadNow(GameStart.BuildIndexOfLevel(world.Scenes, level) ?? 0);
        var player = new ScriptedPlayer(world, input);
        var times = new List<double>(Math.Min(maxFrames, (int)(MaxGameSeconds * 60)));
        long bytes = 0, most = 0;
        int allocating = 0, frames = 0, busiest = 0, mostAt = 0, steady = 0, played = 0;
        double worst = 0;
        // What the window itself costs on this machine right now: a cleared frame put on it, before and after the level.
        var bare = new List<double>(2 * BareFrames);
        TimeBareFrames(bare);
        while (frames < maxFrames && player.LevelsEnded == 0 && world.Time.UnscaledTimeSinceStart < MaxGameSeconds)
        {
            player.Decide();
            bool playing = player.Holding;
            // Allocation counts like the steady-frame test: after the start has settled, in frames that make nothing.
            (WorldCensus, WorldActivity) census = playing ? Census(world) : default;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            frame.Frame(world);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (!playing) continue;
            times.Add(ms);
            if (ms > worst)
            {
                worst = ms;
                busiest = times.Count;
            }
            if (++played <= SettleFrames || Census(world) != census) continue;
            steady++;
            bytes += allocated;
            if (allocated > 0) allocating++;
            if (allocated > most)
            {
                most = allocated;
                mostAt = times.Count;
            }
        }
        TimeBareFrames(bare);
        Stats stats = Stats.Of(times);
        string result = FXUIController.Instance is { IsLevelOver: true } ? "won" : FXUIController.Instance is { IsGameOver: true } ? "lost" : "unfinished";
        if (quiet)
        {
            frame.Dispose();
            return (result, stats);
        }
        Console.WriteLine($"level {level} ({result}), uncapped: {stats}; worst at played frame {busiest}; " +
                          $"{meshes(frame)}; bare window (clear and swap) {Stats.Of(bare)}; {allocating} of {steady} steady frames allocated, {bytes} bytes in all (most {most} at played frame {mostAt})");
        if (screenshot != null) frame.SaveScreenshot(screenshot, Console.Out);
        frame.Dispose();
        return (result, stats);

        static string meshes(WindowFrame f) => $"{f.Scene.MeshesDrawn} meshes in {f.Scene.Batches} calls";
    }

    // What a frame made or began (objects, routines, tweens, delayed calls) may allocate; particles come and go freely.
    private static (WorldCensus, WorldActivity) Census(World world) => (WorldCensus.Take(world) with { Particles = 0 }, WorldActivity.Take(world));
}
