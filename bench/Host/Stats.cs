/*
 * Sorts a copy of the samples, leaving the caller's list in order, and reads the figures by
 * position.
 */
namespace GearRun.Bench.Host;

/// <summary>Median, 99th percentile and worst of a run of samples (milliseconds in, milliseconds out).</summary>
public readonly record struct Stats(int Count, double Median, double P99, double Max, double Mean)
{
    public static Stats Of(List<double> samples)
    {
        if (samples.Count == 0) return default;
        var sorted = new List<double>(samples);
        sorted.Sort();
        double sum = 0;
        foreach (double s in sorted) sum += s;
        // An even count takes the upper middle, index 2 of 4; p99 is the nearest rank, index 49 of
        // 50.
        return new Stats(sorted.Count, sorted[sorted.Count / 2], sorted[Math.Max(0, (int)Math.Ceiling(sorted.Count * 0.99) - 1)], sorted[^1], sum / sorted.Count);
    }

    public override string ToString() => $"median {Median:0.00} ms, p99 {P99:0.00} ms, max {Max:0.00} ms over {Count} frames";
}
