namespace GearRun.Engine;

/// <summary>The real-time clock under the game: seconds since the clock started, and a blocking sleep.</summary>
public interface IClock
{
    double Now { get; }

    void Sleep(TimeSpan duration);

    /// <summary>Busy-waits until the clock reads at least <paramref name="time"/>; a manual clock just moves there.</summary>
    void SpinUntil(double time);
}
