using System.Security.Cryptography;
using System.Text;
using GearRun.Engine;

namespace GearRun.App;

/// <summary>
/// What --record and --replay change in a run, for either host: the clock, input, preferences and seed the world is
/// made with, the delta of each frame, when the run is over and what is said at its end. A plain run passes through.
/// </summary>
public sealed class RunSession
{
    private readonly RunRecording? _recording;
    private readonly string? _recordPath;
    private RunRecorder? _recorder;

    private RunSession(RunRecording? recording, string? recordPath, RunReplay? replay)
    {
        _recording = recording;
        _recordPath = recordPath;
        Replay = replay;
    }

    public RunReplay? Replay { get; }

    /// <summary>The recording this run writes into, or null.</summary>
    public RunRecording? Recording => _recording;

    /// <summary>Off-screen animators keep animating in a recorded or replayed run, so drawing cannot change what happens.</summary>
    public bool SameWithoutDrawing => _recording != null || Replay != null;

    public bool IsOver => Replay?.IsOver ?? false;

    /// <summary>The options that cannot go together with recording or replaying, or null.</summary>
    public static string? Conflict(HostOptions o)
    {
        if (o.ReplayPath != null)
        {
            if (o.RecordPath != null) return "--replay and --record cannot be combined";
            if (o.Level != null || o.Seed != null || o.Demo || o.ResetProgress)
                return "--replay starts where the recording started; it takes no --level, --seed, --demo or --reset-progress";
        }
        if (o.Watch && o.Headless) return "--watch shows what it reloads in the window; it cannot be combined with --headless";
        if (o.Watch && (o.RecordPath != null || o.ReplayPath != null))
            return "--watch changes the content under a run, so it cannot be combined with --record or --replay";
        return null;
    }

    /// <summary>
    /// This build's identity: the project's assemblies, each as compiled. The same sources built the same way give
    /// the same identity; any other build would not replay a run bit for bit.
    /// </summary>
    public static string BuildIdentity()
    {
        var text = new StringBuilder();
        foreach (var assembly in BuildList.ProjectAssemblies()) text.Append(assembly.ManifestModule.ModuleVersionId).Append(';');
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16].ToLowerInvariant();
    }

    /// <summary>
    /// Opens the session; null, with the reason written, when the replay cannot be played. A replay sets the
    /// options' level, seed and demo choice to the recorded ones.
    /// </summary>
    public static RunSession? Open(HostOptions options, string? contentRoot, Preferences preferences, TextWriter output)
    {
        if (options.ReplayPath is string replayPath)
        {
            RunRecording recording;
            try
            {
                recording = RunRecording.Load(replayPath, BuildIdentity());
                string here = recording.Demo || contentRoot == null ? "" : ContentDigest.Of(contentRoot);
                if (recording.Content != here)
                    throw new ReplayFileException($"the replay {replayPath} was recorded on other content ({Describe(recording.Content)}; here {Describe(here)}): a level file has changed since");
            }
            catch (ReplayFileException e)
            {
                output.WriteLine("GearRun: " + e.Message);
                return null;
            }
            options.StartAs(recording.Level, recording.Seed, recording.Demo);
            // Paced by the real clock in the window; headless or uncapped the recording's own clock drives the game.
            return new RunSession(null, null, new RunReplay(recording, options.Headless || options.Uncapped ? null : new SystemClock()));
        }
        if (options.RecordPath is string recordPath)
        {
            int seed = options.Seed ?? Environment.TickCount;
            options.StartAs(options.Level, seed, options.Demo);
            var recording = new RunRecording
            {
                Build = BuildIdentity(),
                Content = options.Demo || contentRoot == null ? "" : ContentDigest.Of(contentRoot),
                Seed = seed,
                Level = options.Level,
                Demo = options.Demo,
                Preferences = preferences.Copy(),
            };
            return new RunSession(recording, recordPath, null);
        }
        return new RunSession(null, null, null);
    }

    private static string Describe(string content) => content.Length == 0 ? "the built-in demo" : "content " + content;

    /// <summary>For a host that makes its own world: the clock and input to make it with.</summary>
    public void Wrap(ref IClock clock, ref IInputSource input)
    {
        if (Replay != null)
        {
            clock = Replay.Clock;
            input = Replay.Input;
        }
        else if (_recording != null)
        {
            _recorder = new RunRecorder(clock, input, _recording);
            clock = _recorder.Clock;
            input = _recorder.Input;
        }
    }

    /// <summary>For a host that made the recorder itself (the headless host, given <see cref="Recording"/>).</summary>
    public void Adopt(RunRecorder? recorder) => _recorder ??= recorder;

    public void Attach(World world) => _recorder?.Attach(world);

    public Preferences Preferences(Preferences player) => Replay?.Preferences ?? player;

    public int Seed(HostOptions options) => Replay?.Recording.Seed ?? _recording?.Seed ?? options.Seed ?? Environment.TickCount;

    /// <summary>The delta the host should step the next frame with: the recorded one, or null for the clock's.</summary>
    public float? NextDelta() => Replay?.NextDelta();

    /// <summary>Writes the recording, or says whether the replay ended as recorded (1 when it did not).</summary>
    public int End(World world, TextWriter output)
    {
        if (_recorder != null && _recordPath != null)
        {
            try
            {
                _recorder.Finish(world).Save(_recordPath);
                output.WriteLine($"GearRun: {_recording!.Frames} frames recorded to {Path.GetFullPath(_recordPath)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                output.WriteLine($"GearRun: the recording could not be written to {_recordPath}: {e.Message}");
                return 1;
            }
        }
        if (Replay != null)
        {
            bool same = Replay.Matches(world, out string verdict);
            output.WriteLine("GearRun: " + verdict);
            return same ? 0 : 1;
        }
        return 0;
    }
}
