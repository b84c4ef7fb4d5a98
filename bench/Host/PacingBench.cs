using System.Diagnostics;
using GearRun.App;
using GearRun.Bots;
using GearRun.Engine;

namespace GearRun.Bench.Host;

/// <summary>
/// The game's own pacing in the window: the levels played one after another by the scripted player for so many
/// frames on the real clock. Each interval runs from the end of one frame to the end of the next (after the swap and
/// the level manager's wait); the swaps' own intervals are shown beside them. Drift is the whole run's length
/// against frames / 60 s.
/// </summary>
public static class PacingBench
{
    private const double Due = 1.0 / 60.0;

    public static void Run(int frames)
    {
        string? content = ContentFolder.Find();
        var frame = new WindowFrame(content);
        var input = new SimulatedInput { ScreenWidth = frame.Input.Letterbox.Width, ScreenHeight = frame.Input.Letterbox.Height };
        using var world = new World(new SystemClock(), input, new Log(), null, 1);
        frame.Attach(world);
        world.Scenes.SetBuildList(BuildList.Load(content, demo: false, world));
        world.Scenes.LoadNow(GameStart.BuildIndexOfLevel(world.Scenes, 1) ?? 0);
        var player = new ScriptedPlayer(world, input);
        for (int i = 0; i < 120; i++)
        {
            player.Decide();
            frame.Frame(world);
        }

        var ends = new long[frames + 1];
        var swaps = new long[frames + 1];
        ends[0] = Stopwatch.GetTimestamp();
        swaps[0] = frame.LastSwap;
        for (int i = 1; i <= frames; i++)
        {
            player.Decide();
            frame.Frame(world);
            ends[i] = Stopwatch.GetTimestamp();
            swaps[i] = frame.LastSwap;
        }
        double drift = Stopwatch.GetElapsedTime(ends[0], ends[frames]).TotalSeconds - frames * Due;
        Console.WriteLine($"pacing, {frames} frames ({player.LevelsEnded} levels ended on the way): at the frame's end {Deviation(ends)}; " +
                          $"drift {drift * 1000:0.00} ms over {frames * Due:0} s");
        Console.WriteLine($"  at the swap {Deviation(swaps)}");
        frame.Dispose();
    }

    private static string Deviation(long[] stamps)
    {
        var off = new List<double>(stamps.Length);
        double sum = 0;
        for (int i = 1; i < stamps.Length; i++)
        {
            double interval = Stopwatch.GetElapsedTime(stamps[i - 1], stamps[i]).TotalSeconds;
            sum += interval;
            off.Add(Math.Abs(interval - Due) * 1000);
        }
        Stats s = Stats.Of(off);
        return $"mean interval {sum / off.Count * 1000:0.000} ms, |interval - 16.667 ms| median {s.Median:0.000}, p99 {s.P99:0.000}, max {s.Max:0.00} ms";
    }
}
