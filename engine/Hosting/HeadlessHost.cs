using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Runs a world without a window on a manual clock: tests, benchmarks and the executable's headless mode use it.
/// Each step moves the clock by a fixed delta (unless frame pacing already slept that long) and runs one frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private double _lastFrameStart;
    private bool _stepped;

    /// <param name="record">When given, makes the recorder of the run's frames, input and clock readings over the host's clock and input (see <see cref="Recorder"/>).</param>
    /// <param name="replay">When given, the world runs on the replay's clock, input, preferences and seed, and each step is the next recorded frame.</param>
    public HeadlessHost(float delta = 1f / 60f, int seed = 0, Preferences? preferences = null, bool rethrowExceptions = true,
        Func<IClock, IInputSource, RunRecorder>? record = null, RunReplay? replay = null)
    {
        Delta = delta;
        Clock = new ManualClock();
        Input = new SimulatedInput();
        Capture = new CaptureLogSink();
        var log = new Log(Capture);
        if (record != null) Recorder = record(Clock, Input);
        Replay = replay;
        World = replay != null
            ? new World(replay.Clock, replay.Input, log, replay.Preferences, replay.Recording.Seed)
            : new World(Recorder?.Clock ?? Clock, Recorder?.Input ?? Input, log, preferences, seed);
        World.RethrowExceptions = rethrowExceptions;
        Recorder?.Attach(World);
    }

    public RunRecorder? Recorder { get; }

    public RunReplay? Replay { get; }

    public World World { get; }

    public ManualClock Clock { get; }

    public SimulatedInput Input { get; }

    public CaptureLogSink Capture { get; }

    public float Delta { get; set; }

    public IReadOnlyList<LogLine> LogLines => Capture.Lines;

    public Scene Scene => World.Scenes.ActiveScene;

    /// <summary>Builds a scene from code and loads it now, before the next frame.</summary>
    public Scene Load(string name, Action<Scene> build) => Load(new CodeScene(name, build));

    public Scene Load(ISceneSource source)
    {
        World.MakeCurrent();
        World.Scenes.LoadNow(source);
        return World.Scenes.ActiveScene;
    }

    public Scene LoadBuildIndex(int buildIndex)
    {
        World.MakeCurrent();
        World.Scenes.LoadNow(buildIndex);
        return World.Scenes.ActiveScene;
    }

    public void Step()
    {
        if (Replay != null)
        {
            World.Step(Replay.NextDelta());
            return;
        }
        if (_stepped)
        {
            double due = _lastFrameStart + Delta;
            Clock.AdvanceTo(due);
        }
        _stepped = true;
        _lastFrameStart = Clock.Now; // the host's own reading, not the game's: never recorded
        World.Step(Delta);
        Recorder?.AfterFrame(World);
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds; fails with what was awaited when the frame limit passes first.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames, string what = "the condition")
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (condition()) return frame;
            Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Waited {maxFrames} frames for {what}, and it never happened.");
    }

    // ---- scripted input; each call takes effect from the next frame --------------------------------------------

    public void Press(Vector2 position, int button = 0)
    {
        Input.PointerPosition = position;
        Input.SetPointer(button, true);
    }

    public void MovePointer(Vector2 position) => Input.PointerPosition = position;

    public void Release(int button = 0) => Input.SetPointer(button, false);

    /// <summary>Press, one frame held, release, one frame.</summary>
    public void Tap(Vector2 position, int button = 0)
    {
        Press(position, button);
        Step();
        Release(button);
        Step();
    }

    public void Hold(int frames) => Step(frames);

    /// <summary>Moves the held pointer by so many pixels each frame for a number of frames.</summary>
    public void Drag(Vector2 perFrame, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.PointerPosition += perFrame;
            Step();
        }
    }

    public void KeyDown(Key key) => Input.SetKey(key, true);

    public void KeyUp(Key key) => Input.SetKey(key, false);

    public void Dispose()
    {
        World.Dispose();
        // A recording not finished by now stays cut short, its file closed.
        Recorder?.Dispose();
    }
}
