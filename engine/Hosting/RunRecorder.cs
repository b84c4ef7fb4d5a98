using System.Diagnostics;
using System.Text;

namespace GearRun.Engine;

/// <summary>
/// Records a run as it happens, into its file as it goes: give the world <see cref="Clock"/> and <see cref="Input"/>
/// in place of the real ones, <see cref="Attach"/> it, and call <see cref="AfterFrame"/> after every frame. Every
/// frame's delta, input and clock readings are kept, and written as a chunk (with the world's digest at that
/// frame) at least every second, so a run that is killed leaves a file that replays up to there.
/// <see cref="Finish"/> writes the end.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    /// <summary>How long frames wait in memory before they are written, at most.</summary>
    public static readonly TimeSpan FlushEvery = TimeSpan.FromSeconds(1);

    private readonly IClock _clock;
    private readonly IInputSource _input;
    private readonly Stream _file;
    private readonly MemoryStream _inputBytes = new();
    private readonly BinaryWriter _inputWriter;
    private readonly MemoryStream _contents = new();
    private readonly BinaryWriter _writer;
    private readonly MemoryStream _scratch = new();
    private readonly List<float> _deltas = new();
    private readonly List<double> _readings = new();
    private long _lastWrite = Stopwatch.GetTimestamp();
    private int _readingsWritten;
    private World? _world;

    /// <summary>Starts the file with the run's start (build, content, seed, level, preferences) and flushes it.</summary>
    public RunRecorder(IClock clock, IInputSource input, RunRecording start, Stream file)
    {
        _clock = clock;
        _input = input;
        _file = file;
        Start = start;
        _inputWriter = new BinaryWriter(_inputBytes);
        _writer = new BinaryWriter(_contents, Encoding.UTF8);
        Clock = new ClockTap(this);
        Input = new InputTap(this);

        ReplayFormat.WriteHeader(file);
        _writer.Write(start.Build);
        _writer.Write(start.Content);
        _writer.Write(start.Seed);
        _writer.Write(start.Level ?? 0);
        _writer.Write(start.Demo);
        _writer.Write(start.Preferences.Count);
        foreach (var (key, value) in start.Preferences.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            _writer.Write(key);
            switch (value)
            {
                case int i: _writer.Write((byte)0); _writer.Write(i); break;
                case float f: _writer.Write((byte)1); _writer.Write(float.IsFinite(f) ? f : 0f); break;
                default: _writer.Write((byte)2); _writer.Write(value.ToString() ?? ""); break;
            }
        }
        WriteChunk(ReplayFormat.StartChunk);
    }

    /// <summary>What the run started from.</summary>
    public RunRecording Start { get; }

    public IClock Clock { get; }

    public IInputSource Input { get; }

    /// <summary>Frames written to the file so far.</summary>
    public int FramesWritten { get; private set; }

    /// <summary>Frames recorded, written or waiting.</summary>
    public int Frames => FramesWritten + _deltas.Count;

    /// <summary>Set once the recording holds the most frames a replay can: later frames are played, not recorded.</summary>
    public bool Full { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>Why the file could not be written, once it could not (a full disk, say); the run goes on unrecorded.</summary>
    public string? Failure { get; private set; }

    /// <summary>The world whose frame deltas to record: the one made with this recorder's clock and input.</summary>
    public void Attach(World world) => _world = world;

    /// <summary>
    /// After each frame: writes the frames waiting once a second has passed since the last write, a chunk is full,
    /// or <paramref name="now"/> asks for it (a level's end).
    /// </summary>
    public void AfterFrame(World world, bool now = false)
    {
        if (Finished || _deltas.Count == 0) return;
        if (!now && _deltas.Count < ReplayFormat.ChunkFrames && _inputBytes.Length < ReplayFormat.MaxChunkBytes / 4
            && Stopwatch.GetElapsedTime(_lastWrite) < FlushEvery && Frames < ReplayFormat.MaxFrames) return;
        Writing(() =>
        {
            WriteFrames(world);
            if (Frames < ReplayFormat.MaxFrames) return;
            Full = true;
            WriteEnd(world);
        });
    }

    /// <summary>Writes what waits and the end: how the run ended, for the replay to compare with. Flushed and closed.</summary>
    public void Finish(World world)
    {
        if (Finished) return;
        Writing(() =>
        {
            if (_deltas.Count > 0) WriteFrames(world);
            WriteEnd(world);
        });
    }

    /// <summary>A file that cannot be written stops the recording, not the run: what was written stays, cut short.</summary>
    private void Writing(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failure ??= e.Message;
            Finished = true;
            _file.Dispose();
        }
    }

    private void WriteEnd(World world)
    {
        _writer.Write(FramesWritten);
        _writer.Write(_readingsWritten);
        _writer.Write(WorldDigest.Of(world));
        _writer.Write(world.Scenes.ActiveScene.Name);
        WriteChunk(ReplayFormat.EndChunk);
        Finished = true;
        _file.Dispose();
    }

    private void WriteFrames(World world)
    {
        _writer.Write(_deltas.Count);
        foreach (float d in _deltas) _writer.Write(d);
        _writer.Write(_readings.Count);
        foreach (double t in _readings) _writer.Write(t);
        _writer.Write(_inputBytes.GetBuffer(), 0, (int)_inputBytes.Length);
        _writer.Write(WorldDigest.Of(world));
        _writer.Write(world.Scenes.ActiveScene.Name);
        WriteChunk(ReplayFormat.FramesChunk);
        FramesWritten += _deltas.Count;
        _readingsWritten += _readings.Count;
        _deltas.Clear();
        _readings.Clear();
        _inputBytes.SetLength(0);
    }

    private void WriteChunk(byte kind)
    {
        _writer.Flush();
        ReplayFormat.WriteChunk(_file, kind, _contents.GetBuffer().AsSpan(0, (int)_contents.Length), _scratch);
        _contents.SetLength(0);
        // Out of the process at once: a kill from here on keeps this chunk.
        _file.Flush();
        _lastWrite = Stopwatch.GetTimestamp();
    }

    private double Read()
    {
        double now = _clock.Now;
        if (!Full && !Finished) _readings.Add(now);
        return now;
    }

    private void Sample(InputSnapshot snapshot)
    {
        if (_world == null) throw new InvalidOperationException("A run recorder records nothing until it is attached to the world it serves.");
        _input.Sample(snapshot);
        if (Full || Finished) return;
        // Input is sampled right after time has begun the frame, so this frame's delta is known by now.
        _deltas.Add(_world.Time.UnscaledDeltaTime);
        InputFrames.Write(_inputWriter, snapshot);
        _inputWriter.Flush();
    }

    /// <summary>Closes the file without an end (a run that could not go on): it replays as cut short.</summary>
    public void Dispose()
    {
        if (!Finished) _file.Dispose();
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
