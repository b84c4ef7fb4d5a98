using GearRun.Engine;

namespace GearRun.App;

/// <summary>
/// The real clock with its waits taken out: readings are true, but sleeping and spinning return at once, so the
/// game's frame pacing lets every frame through as soon as it is drawn. Only for measuring frame times.
/// </summary>
public sealed class UnpacedClock(IClock inner) : IClock
{
    public double Now => inner.Now;

    public void Sleep(TimeSpan duration)
    {
    }

    public void SpinUntil(double time)
    {
    }
}
