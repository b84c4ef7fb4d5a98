using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace GearRun.Bench;

/// <summary>
/// A class's own job (launches, warm-ups, iterations), used unless the command line names a job: then that one alone
/// runs, so a quick run over everything (`--job short`) stays quick instead of adding this job to it.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class OwnJobAttribute : Attribute, IConfigSource
{
    /// <summary>Set by the program when the command line names a job.</summary>
    public static bool CommandLineJob { get; set; }

    public OwnJobAttribute(int launchCount, int warmupCount, int iterationCount)
    {
        var job = Job.Default.WithRuntime(BenchmarkDotNet.Environments.CoreRuntime.Core10_0)
            .WithLaunchCount(launchCount).WithWarmupCount(warmupCount).WithIterationCount(iterationCount);
        Config = CommandLineJob ? ManualConfig.CreateEmpty() : ManualConfig.CreateEmpty().AddJob(job);
    }

    public IConfig Config { get; }
}
