using System.Diagnostics;

namespace GearRun.Bench.Host;

/// <summary>
/// The fresh-process figures on a published build, the form a player starts: this benchmark published as the game is
/// (self-contained, compiled ahead), then timed from there, start-up and headless levels, as built.
/// </summary>
public static class PublishedBench
{
    public static void Run(int rounds, int levels)
    {
        string folder = Directory.CreateTempSubdirectory("gearrun-published-").FullName;
        try
        {
            string executable = Publish(folder);
            HeadlessBench.Fresh(levels, executable);
            StartupBench.Run(rounds, executable);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Publishes this benchmark's project into the folder as the game's own publish does; the executable's path.</summary>
    private static string Publish(string folder)
    {
        string project = FindProject() ?? throw new InvalidOperationException("the benchmark's project (bench/Host) was not found above " + AppContext.BaseDirectory);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "-p:SelfContained=true", "-p:PublishReadyToRun=true", "-o", folder, "-nologo", "-clp:ErrorsOnly" })
            start.ArgumentList.Add(a);
        using Process process = Process.Start(start)!;
        Task<string> error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string executable = Path.Combine(folder, "GearRun.Bench.Host");
        if (process.ExitCode != 0 || !File.Exists(executable))
            throw new InvalidOperationException($"the publish failed ({process.ExitCode}): {output} {error.Result}");
        return executable;
    }

    private static string? FindProject()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "bench", "Host", "GearRun.Bench.Host.csproj");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
