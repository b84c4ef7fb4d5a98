/*
 * Measures single frames of two separate headless hosts, one full of Mover behaviours and one full
 * of Sleeper routines. Setup fills both and steps each ten times, so start calls are done before
 * measuring begins.
 */
using BenchmarkDotNet.Attributes;
using GearRun.Engine;

namespace GearRun.Bench.Core;

/// <summary>One frame of 2,000 moving objects, and one frame of 1,000 waiting routines, in steady state.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _movers = null!;
    private HeadlessHost _sleepers = null!;

    [GlobalSetup]
    public void Setup()
    {
        _movers = new HeadlessHost();
        _movers.Load("Movers", scene =>
        {
            for (int i = 0; i < 2000; i++) new SceneObject($"M{i}", scene).AddComponent<Mover>();
        });
        _movers.Step(10);

        _sleepers = new HeadlessHost();
        _sleepers.Load("Sleepers", scene =>
        {
            for (int i = 0; i < 1000; i++) new SceneObject($"S{i}", scene).AddComponent<Sleeper>();
        });
        _sleepers.Step(10);
    }

    [Benchmark(Description = "frame: 2,000 behaviours moving their transform")]
    public void MoversFrame()
    {
        // Two worlds live in this process, so each benchmark makes its own current before stepping
        // it.
        _movers.World.MakeCurrent();
        _movers.Step();
    }

    [Benchmark(Description = "frame: 1,000 routines waiting on seconds")]
    public void SleepersFrame()
    {
        _sleepers.World.MakeCurrent();
        _sleepers.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _movers.Dispose();
        _sleepers.Dispose();
    }
}
