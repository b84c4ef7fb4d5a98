namespace GearRun.Engine;

/// <summary>The real-time clock under the game: seconds since the clock started, and a blocking sleep.</summary>
public interface IClock
{
    double Now { get; }

    void Sleep(TimeSpan duration);
}
