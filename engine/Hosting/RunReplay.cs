namespace GearRun.Engine;

/// <summary>
/// Plays a recorded run back: make the world with <see cref="Clock"/>, <see cref="Input"/>, <see cref="Preferences"/>
/// and the recording's seed, then step it with <see cref="NextDelta"/> until <see cref="IsOver"/>. Waits on the clock
/// (frame pacing) pass at once; given a real clock, each reading is held back until its recorded moment comes round
/// again, so a replay watched in a window runs at the speed it was played, but never for longer than a frame's worth.
/// </summary>
public sealed class RunReplay
{
    /// <summary>The longest the pacing holds one reading back: the longest frame the game counts.</summary>
    public const double MaxWait = 1.0 / 3.0;

    private readonly IClock? _pace;
    private double _paceStart = double.NaN;
    private double _recordedStart;
    private int _reading;
    private int _frame;
    private int _sampled;

    public RunReplay(RunRecording recording, IClock? pace = null)
    {
        Recording = recording;
        _pace = pace;
        Clock = new ReplayClock(this);
        Input = new ReplayInput(this);
        var store = new MemoryPreferenceStore();
        store.Write(recording.Preferences);
        // In memory: watching a replay must not touch the player's own progress.
        Preferences = new Preferences(store);
    }

    public RunRecording Recording { get; }

    public IClock Clock { get; }

    public IInputSource Input { get; }

    public Preferences Preferences { get; }

    public int Frame => _frame;

    /// <summary>Whether readings are held back to the real clock (a window replay at the recorded speed).</summary>
    public bool Paced => _pace != null;

    public bool IsOver => _frame >= Recording.Frames;

    /// <summary>Set when the game asked for more clock readings or frames than the recording holds.</summary>
    public bool RanPastRecording { get; private set; }

    /// <summary>The delta of the next frame to step.</summary>
    public float NextDelta() => _frame < Recording.Deltas.Count ? Recording.Deltas[_frame++] : Past(0f);

    /// <summary>Says whether the world ended as the recorded one did.</summary>
    public bool Matches(World world, out string verdict)
    {
        ulong digest = WorldDigest.Of(world);
        string scene = world.Scenes.ActiveScene.Name;
        bool same = !RanPastRecording && _frame == Recording.Frames && _reading == Recording.ClockReadings.Count && digest == Recording.EndState;
        string cut = Recording.CutShort ? "the recording was cut short (the run that made it did not close it), so it ends at its last written frame; " : "";
        verdict = _frame < Recording.Frames && !RanPastRecording
            ? $"the replay was stopped after {_frame} of {Recording.Frames} frames"
            : same
            ? $"{cut}the replay of {Recording.Frames} frames ended as recorded (scene \"{scene}\", state {digest:x16})"
            : $"{cut}the replay ended differently from the recording: after {_frame} of {Recording.Frames} frames, scene \"{scene}\" (recorded \"{Recording.EndScene}\"), state {digest:x16} (recorded {Recording.EndState:x16}), {_reading} of {Recording.ClockReadings.Count} clock readings";
        return same;
    }

    private T Past<T>(T value)
    {
        RanPastRecording = true;
        return value;
    }

    private double Read()
    {
        List<double> readings = Recording.ClockReadings;
        if (_reading >= readings.Count) return Past(readings.Count > 0 ? readings[^1] : 0.0);
        double reading = readings[_reading++];
        if (_pace != null) Pace(reading);
        return reading;
    }

    /// <summary>
    /// Holds a reading back until its recorded moment, counted from the first: at most <see cref="MaxWait"/>, so a
    /// gap in the recording (a pause, a stall) costs a frame's worth, and the replay goes on from there.
    /// </summary>
    private void Pace(double recordedTime)
    {
        double now = _pace!.Now;
        if (double.IsNaN(_paceStart))
        {
            _paceStart = now;
            _recordedStart = recordedTime;
            return;
        }
        double due = _paceStart + (recordedTime - _recordedStart);
        double wait = due - now;
        if (wait > MaxWait || wait < -MaxWait)
        {
            // Far ahead or far behind: take this reading as the new start, so nothing waits long and nothing races.
            double held = Math.Clamp(wait, 0.0, MaxWait);
            _paceStart = now + held;
            _recordedStart = recordedTime;
            due = now + held;
            wait = held;
        }
        if (wait > 0.002) _pace.Sleep(TimeSpan.FromSeconds(wait - 0.001));
        if (wait > 0) _pace.SpinUntil(due);
    }

    private void Sample(InputSnapshot snapshot)
    {
        if (_sampled >= Recording.Frames)
        {
            RanPastRecording = true;
            return;
        }
        InputFrames.Apply(Recording, _sampled++, snapshot);
    }

    private sealed class ReplayClock(RunReplay replay) : IClock
    {
        public double Now => replay.Read();

        // The recorded readings already hold what the waits took; pacing, where wanted, happens on reading.
        public void Sleep(TimeSpan duration)
        {
        }

        public void SpinUntil(double time)
        {
        }
    }

    private sealed class ReplayInput(RunReplay replay) : IInputSource
    {
        public void Sample(InputSnapshot snapshot) => replay.Sample(snapshot);
    }
}
