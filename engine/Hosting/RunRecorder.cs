namespace GearRun.Engine;

/// <summary>
/// Records a run as it happens: give the world <see cref="Clock"/> and <see cref="Input"/> in place of the real
/// ones and <see cref="Attach"/> it, and every frame's delta, input and clock readings go into <see cref="Recording"/>.
/// </summary>
public sealed class RunRecorder
{
    private readonly IClock _clock;
    private readonly IInputSource _input;
    private readonly BinaryWriter _writer;
    private World? _world;

    public RunRecorder(IClock clock, IInputSource input, RunRecording recording)
    {
        _clock = clock;
        _input = input;
        Recording = recording;
        _writer = new BinaryWriter(recording.Input);
        Clock = new ClockTap(this);
        Input = new InputTap(this);
    }

    public RunRecording Recording { get; }

    public IClock Clock { get; }

    public IInputSource Input { get; }

    /// <summary>The world whose frame deltas to record: the one made with this recorder's clock and input.</summary>
    public void Attach(World world) => _world = world;

    /// <summary>Notes how the run ended, for the replay to compare with.</summary>
    public RunRecording Finish(World world)
    {
        _writer.Flush();
        Recording.EndState = WorldDigest.Of(world);
        Recording.EndScene = world.Scenes.ActiveScene.Name;
        return Recording;
    }

    private double Read()
    {
        double now = _clock.Now;
        Recording.ClockReadings.Add(now);
        return now;
    }

    private void Sample(InputSnapshot snapshot)
    {
        if (_world == null) throw new InvalidOperationException("A run recorder records nothing until it is attached to the world it serves.");
        _input.Sample(snapshot);
        // Input is sampled right after time has begun the frame, so this frame's delta is known by now.
        Recording.Deltas.Add(_world.Time.UnscaledDeltaTime);
        InputFrames.Write(_writer, snapshot);
    }

    private sealed class ClockTap(RunRecorder recorder) : IClock
    {
        public double Now => recorder.Read();

        public void Sleep(TimeSpan duration) => recorder._clock.Sleep(duration);

        public void SpinUntil(double time) => recorder._clock.SpinUntil(time);
    }

    private sealed class InputTap(RunRecorder recorder) : IInputSource
    {
        public void Sample(InputSnapshot snapshot) => recorder.Sample(snapshot);
    }
}
