using System.Diagnostics;

namespace GearRun.Bench.Host;

/// <summary>This benchmark started again as a fresh process in one of its child modes; its last line is the answer.</summary>
public static class Child
{
    /// <param name="executable">Another build of this benchmark (a published one) to start in place of this process.</param>
    public static string Run(string mode, IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null, string? executable = null)
        => Lines(mode, args, environment, executable)[^1];

    /// <summary>Every line the child printed.</summary>
    public static string[] Lines(string mode, IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null, string? executable = null)
    {
        string self = executable ?? Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the dotnet host, the assembly goes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GearRun.Bench.Host.dll"));
        start.ArgumentList.Add(mode);
        foreach (string a in args) start.ArgumentList.Add(a);
        if (environment != null)
            foreach ((string key, string value) in environment) start.Environment[key] = value;
        using Process process = Process.Start(start)!;
        Task<string> error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (process.ExitCode != 0 || lines.Length == 0)
            throw new InvalidOperationException($"child {mode} failed ({process.ExitCode}): {output} {error.Result}");
        return lines;
    }

    /// <summary>Milliseconds since this process was started by the system.</summary>
    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
}
