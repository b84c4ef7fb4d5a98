using System.Diagnostics;
using GearRun.App;
using GearRun.Engine;

namespace GearRun.Bench.Host;

/// <summary>The race on level 2 from the first tap, uncapped: three rivals on their agents, pads, the arc and the chicane.</summary>
public static class RaceBench
{
    public static void Run(int frames, int warmup)
    {
        var frame = new WindowFrame(ContentFolder.Find());
        var input = new FirstTap(frame.Input);
        using var world = new World(new UnpacedClock(new SystemClock()), input, new Log(), null, 1);
        frame.Attach(world);
        world.Scenes.SetBuildList(BuildList.Load(ContentFolder.Find(), demo: false, world));
        world.Scenes.LoadNow(GameStart.BuildIndexOfLevel(world.Scenes, 2) ?? 0);
        for (int i = 0; i < warmup; i++) frame.Frame(world);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var times = new List<double>(frames);
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame.Frame(world);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Console.WriteLine($"level 2 race, 3 rivals, from the first tap, uncapped: {Stats.Of(times)}; " +
                          $"{(GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames:0} bytes allocated per frame");
        frame.Dispose();
    }

    /// <summary>Holds the primary pointer down for the first frames, so the runners start as on a player's tap.</summary>
    private sealed class FirstTap(IInputSource device) : IInputSource
    {
        private int _frames;

        public void Sample(InputSnapshot snapshot)
        {
            device.Sample(snapshot);
            if (_frames++ < 2) snapshot.SetPointer(0, true);
        }
    }
}
