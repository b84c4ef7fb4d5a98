/*
 * Sets the job flag from the arguments, then hands the same arguments to BenchmarkDotNet to run
 * this assembly's benchmarks.
 */
using BenchmarkDotNet.Running;

namespace GearRun.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        OwnJobAttribute.CommandLineJob = Array.Exists(args, a => a == "--job" || a.StartsWith("--job=", StringComparison.Ordinal) || a == "-j");
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
