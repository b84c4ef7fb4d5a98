namespace GearRun.Engine;

/// <summary>
/// Game time (scaled), unscaled time and the real-time clock, as seen by the current frame. Game time stops when
/// <see cref="TimeScale"/> is 0; unscaled and real time do not.
/// </summary>
public sealed class GameTime
{
    private readonly IClock _clock;
    private double _lastFrameClock;
    private bool _started;
    private double _time;
    private double _unscaledTime;
    private double _fixedTime;
    private float _timeScale = 1f;

    internal GameTime(IClock clock) => _clock = clock;

    /// <summary>Seconds of game time the current frame covers (scaled; the fixed step inside a physics step).</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the first frame.</summary>
    public float TimeSinceStart => (float)(InFixedStep ? _fixedTime : _time);

    public double TimeSinceStartPrecise => InFixedStep ? _fixedTime : _time;

    public float UnscaledTimeSinceStart => (float)_unscaledTime;

    /// <summary>Reading of the real-time clock, in seconds since the application started.</summary>
    public float RealTimeSinceStartup => (float)_clock.Now;

    public double RealTimeSinceStartupPrecise => _clock.Now;

    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Length of one physics step in seconds of game time.</summary>
    public float FixedStep { get; set; } = 0.02f;

    /// <summary>A frame never counts as longer than this, so a stall does not throw objects across the level.</summary>
    public float MaxDelta { get; set; } = 1f / 3f;

    /// <summary>What the game asks the window layer for; -1 means no cap. Frame pacing is the game's own job.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public int VSyncCount { get; set; }

    public bool InFixedStep { get; private set; }

    /// <summary>Blocks the main thread. Through the world's clock, so a manual clock just moves on.</summary>
    public void Sleep(int milliseconds)
    {
        if (milliseconds > 0) _clock.Sleep(TimeSpan.FromMilliseconds(milliseconds));
    }

    /// <summary>Holds the main thread until the real-time clock reaches <paramref name="realTime"/>.</summary>
    public void SpinUntilRealTime(double realTime) => _clock.SpinUntil(realTime);

    internal void BeginFrame(float? delta)
    {
        double now = _clock.Now;
        float raw;
        if (!_started)
        {
            _started = true;
            raw = delta ?? 0f;
        }
        else
        {
            raw = delta ?? (float)(now - _lastFrameClock);
        }
        _lastFrameClock = now;
        if (raw < 0f) raw = 0f;
        if (raw > MaxDelta) raw = MaxDelta;
        UnscaledDeltaTime = raw;
        DeltaTime = raw * _timeScale;
        _unscaledTime += UnscaledDeltaTime;
        _time += DeltaTime;
        FrameCount++;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        _fixedTime += FixedStep;
        _frameDelta = DeltaTime;
        DeltaTime = FixedStep;
    }

    internal void EndFixedStep()
    {
        InFixedStep = false;
        DeltaTime = _frameDelta;
    }

    private float _frameDelta;
}
