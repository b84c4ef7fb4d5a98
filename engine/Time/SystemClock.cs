/*
 * Counts seconds from each instance's own construction and waits by blocking the calling thread.
 */
using System.Diagnostics;

namespace GearRun.Engine;

/// <summary>The machine's monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public void Sleep(TimeSpan duration)
    {
        // Without the check, -1 ms would make Thread.Sleep wait forever.
        if (duration > TimeSpan.Zero) Thread.Sleep(duration);
    }

    public void SpinUntil(double time)
    {
        // The -1 threshold disables Sleep(1), which could overshoot by milliseconds.
        var spinner = new SpinWait();
        while (Now < time) spinner.SpinOnce(sleep1Threshold: -1);
    }
}
