using System.Diagnostics;

namespace GearRun.Bench.Host;

/// <summary>
/// The fresh-process figures on a published build, the form a player starts: this benchmark published as the game is
/// (DownloadBuild.props: native code on Linux), then timed from there; and the game's own download folder, zipped.
/// </summary>
public static class PublishedBench
{
    /// <summary>The figures of the published build beside those of this (developer) build, and how they meet their goals.</summary>
    public static void Run(int rounds, int levels, Goals goals)
    {
        string folder = Directory.CreateTempSubdirectory("gearrun-published-").FullName;
        try
        {
            Console.WriteLine("publishing this benchmark and the game as the download is built (native code) ...");
            string executable = Path.Combine(Publish(Path.Combine("bench", "Host", "GearRun.Bench.Host.csproj"), Path.Combine(folder, "bench")), "GearRun.Bench.Host");
            string game = Publish(Path.Combine("app", "GearRun.csproj"), Path.Combine(folder, "GearRun"));
            goals.Fresh = HeadlessBench.Fresh(levels, Path.Combine(game, "GearRun"));
            string[] warm = Child.Lines("headless-warm-child", [levels.ToString(System.Globalization.CultureInfo.InvariantCulture)], executable: executable);
            foreach (string line in warm[..^1]) Console.WriteLine("published build: " + line);
            goals.Warm = double.Parse(warm[^1], System.Globalization.CultureInfo.InvariantCulture);
            goals.Startup = StartupBench.Run(rounds, executable);
            (goals.FirstPlayWorst, goals.WarmPlayWorst) = FirstPlay(executable, 1);
            goals.DownloadBytes = Download(game, Path.Combine(folder, "GearRun-linux-x64.zip"));
            Console.WriteLine($"download: the game's published folder zipped, {goals.DownloadBytes / 1e6:0.0} MB");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The worst frame of level N's first play in a fresh process of the executable, and of its second play there.</summary>
    public static (double First, double Warm) FirstPlay(string? executable, int level)
    {
        string[] worst = Child.Run("first-play-child", [level.ToString(System.Globalization.CultureInfo.InvariantCulture)], executable: executable).Split(' ');
        double first = double.Parse(worst[0], System.Globalization.CultureInfo.InvariantCulture), warm = double.Parse(worst[1], System.Globalization.CultureInfo.InvariantCulture);
        string build = executable == null ? "this build" : "published build";
        Console.WriteLine($"first play of level {level} in a fresh process, {build}: worst frame {first:0.0} ms; its second play there {warm:0.0} ms ({first / warm:0.00}x)");
        return (first, warm);
    }

    private static long Download(string folder, string zip)
    {
        System.IO.Compression.ZipFile.CreateFromDirectory(folder, zip, System.IO.Compression.CompressionLevel.Optimal, includeBaseDirectory: true);
        return new FileInfo(zip).Length;
    }

    /// <summary>Publishes a project of the repository (its path from the root) into the folder as the game's own publish does.</summary>
    private static string Publish(string relativeProject, string folder)
    {
        string root = FindRoot() ?? throw new InvalidOperationException("the repository (bench/Host) was not found above " + AppContext.BaseDirectory);
        string project = Path.Combine(root, relativeProject);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "-o", folder, "-nologo", "-clp:ErrorsOnly" })
            start.ArgumentList.Add(a);
        using Process process = Process.Start(start)!;
        Task<string> error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"the publish of {relativeProject} failed ({process.ExitCode}): {output} {error.Result}");
        return folder;
    }

    private static string? FindRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "bench", "Host", "GearRun.Bench.Host.csproj"))) return dir.FullName;
        return null;
    }
}
