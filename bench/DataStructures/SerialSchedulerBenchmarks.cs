using BenchmarkDotNet.Attributes;
using GearRun.Engine;
using GearRun.Libs.DataStructures;

namespace GearRun.Bench.DataStructures;

/// <summary>Scheduling and running 1,000 synchronous items in one push. Figures (time, bytes) are per item.</summary>
[MemoryDiagnoser]
public class SerialSchedulerBenchmarks
{
    private const int Items = 1000;
    private static readonly OnDoAnything Work = static () => { };

    private HeadlessHost _host = null!;
    private FSerialTaskScheduler _scheduler = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        SchedulerHost? host = null;
        _host.Load("Scheduler", scene => host = new SceneObject("Host", scene).AddComponent<SchedulerHost>());
        _host.Step();
        _scheduler = new FSerialTaskScheduler(host!);
    }

    [Benchmark(Description = "schedule and run 1,000 synchronous items", OperationsPerInvoke = Items)]
    public bool ScheduleAndRun()
    {
        _host.World.MakeCurrent();
        for (int i = 0; i < Items; i++) _scheduler.ScheduleTask(Work, "bench", i);
        _scheduler.PushForExecution();
        // A frame lets the engine drop the finished kernel routine, so every invocation starts alike.
        _host.Step();
        return _scheduler.IsExecuting;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
