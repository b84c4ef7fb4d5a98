namespace GearRun.Engine;

/// <summary>A clock that only moves when told to. Sleeping moves it at once, so paced loops run instantly in tests.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds > 0) Now += seconds;
    }

    public void AdvanceTo(double time)
    {
        if (time > Now) Now = time;
    }

    public void Sleep(TimeSpan duration) => Advance(duration.TotalSeconds);

    public void SpinUntil(double time) => AdvanceTo(time);
}
