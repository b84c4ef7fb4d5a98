/*
 * Compares measured figures, set by the caller before Print, with fixed limits and writes one
 * verdict line for each; a missed goal changes only the text, with no exception or return value.
 */
namespace GearRun.Bench.Host;

/// <summary>The headline figures of the download (native) build, printed last against the goals they are held to.</summary>
public sealed class Goals
{
    public double Fresh { get; set; }
    public double Warm { get; set; }
    public double Startup { get; set; }
    public double FirstPlayWorst { get; set; }
    public double WarmPlayWorst { get; set; }
    public long DownloadBytes { get; set; }

    public void Print(TextWriter to)
    {
        to.WriteLine($"goals, published (native) build, load average {Load()}:");
        // The verdict tests the unrounded value, so 299.6 prints as 300x yet is NOT met.
        Line(to, "headless, fresh process per level, whole process start to exit, lowest", $"{Fresh:0}x real time", "at least 300x", Fresh >= 300);
        Line(to, "headless, levels round after round, lowest", $"{Warm:0}x real time", "at least 1,000x", Warm >= 1000);
        Line(to, "start-up to the first frame against a bare window", $"{Startup:0.00}x", "at most 1.3x", Startup <= 1.3);
        // A ratio, so machine speed largely cancels out: 30 ms against 20 ms is 1.50x, just met.
        double first = FirstPlayWorst / WarmPlayWorst;
        Line(to, "first play in a fresh process, worst frame against a warm play's", $"{FirstPlayWorst:0.0} ms / {WarmPlayWorst:0.0} ms = {first:0.00}x", "at most 1.5x", first <= 1.5);
        // Megabytes are decimal: 41,943,040 bytes prints as 41.9 MB and misses.
        Line(to, "the download folder, zipped", $"{DownloadBytes / 1e6:0.0} MB", "at most 40 MB", DownloadBytes <= 40_000_000);
    }

    private static void Line(TextWriter to, string what, string figure, string goal, bool met)
        => to.WriteLine($"  {what}: {figure} (goal {goal}) {(met ? "met" : "NOT met")}");

    /// <summary>
    /// The first field is the one-minute average; systems without this file give "unknown".
    /// </summary>
    public static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
}
