using System.Security.Cryptography;
using System.Text;
using GearRun.Engine;
using GearRun.Game.Levels;

namespace GearRun.App;

/// <summary>
/// What --record and --replay change in a run, for either host: the clock, input, preferences and seed the world is
/// made with, the delta of each frame, when the run is over and what is said at its end. A plain run passes through.
/// </summary>
public sealed class RunSession
{
    private readonly RunRecording? _recording;
    private readonly string? _recordPath;
    private readonly FileStream? _recordFile;
    private RunRecorder? _recorder;
    private bool _levelOver;

    private RunSession(RunRecording? recording, string? recordPath, FileStream? recordFile, RunReplay? replay)
    {
        _recording = recording;
        _recordPath = recordPath;
        _recordFile = recordFile;
        Replay = replay;
        if (recordFile != null) Record = (clock, input) => _recorder = new RunRecorder(clock, input, _recording!, recordFile);
    }

    public RunReplay? Replay { get; }

    /// <summary>Makes the recorder over a host's own clock and input (the headless host's), or null when the run is not recorded.</summary>
    public Func<IClock, IInputSource, RunRecorder>? Record { get; }

    /// <summary>Off-screen animators keep animating in a recorded or replayed run, so drawing cannot change what happens.</summary>
    public bool SameWithoutDrawing => _recording != null || Replay != null;

    /// <summary>The recorder, once the world's clock and input went through it.</summary>
    public RunRecorder? Recorder => _recorder;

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
    /// <param name="preferences">The player's, copied into a recording; a replay brings its own (null will do).</param>
    public static RunSession? Open(HostOptions options, string? contentRoot, Preferences? preferences, TextWriter output)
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
            // Only a made-up file names a level its own content lacks: that is the file's fault, not the command line's.
            if (GameStart.LevelProblem(options, contentRoot) is string level)
            {
                output.WriteLine($"GearRun: the replay {replayPath} cannot be played: {level}");
                return null;
            }
            // Paced by the real clock in the window; headless or uncapped the recording's own clock drives the game.
            return new RunSession(null, null, null, new RunReplay(recording, options.Headless || options.Uncapped ? null : new SystemClock()));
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
                Preferences = preferences?.Copy() ?? new(StringComparer.Ordinal),
            };
            // Written as the run goes, so the file is made now: a run that is killed leaves what it played.
            FileStream file;
            try
            {
                string full = Path.GetFullPath(recordPath);
                if (Path.GetDirectoryName(full) is string folder) Directory.CreateDirectory(folder);
                file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                output.WriteLine($"GearRun: the recording cannot be written to {recordPath}: {e.Message}");
                return null;
            }
            return new RunSession(recording, recordPath, file, null);
        }
        return new RunSession(null, null, null, null);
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
        else if (Record != null)
        {
            RunRecorder recorder = Record(clock, input);
            clock = recorder.Clock;
            input = recorder.Input;
        }
    }

    public void Attach(World world) => _recorder?.Attach(world);

    public Preferences Preferences(Preferences player) => Replay?.Preferences ?? player;

    public int Seed(HostOptions options) => Replay?.Recording.Seed ?? _recording?.Seed ?? options.Seed ?? Environment.TickCount;

    /// <summary>The delta the host should step the next frame with: the recorded one, or null for the clock's.</summary>
    public float? NextDelta() => Replay?.NextDelta();

    /// <summary>After each frame: the recording is written once a second and when a level ends (won or lost).</summary>
    public void AfterFrame(World world)
    {
        if (_recorder == null) return;
        FXUIController? hud = FXUIController.Instance;
        bool over = hud != null && (hud.IsLevelOver || hud.IsGameOver);
        bool ended = over && !_levelOver;
        _levelOver = over;
        _recorder.AfterFrame(world, now: ended);
    }

    /// <summary>Writes the recording, or says whether the replay ended as recorded (1 when it did not).</summary>
    public int End(World world, TextWriter output)
    {
        if (_recorder != null && _recordPath != null)
        {
            _recorder.Finish(world);
            if (_recorder.Failure is string failure)
            {
                output.WriteLine($"GearRun: the recording could not be written to {_recordPath} after {_recorder.FramesWritten} frames: {failure}");
                return 1;
            }
            output.WriteLine($"GearRun: {_recorder.FramesWritten} frames recorded to {Path.GetFullPath(_recordPath)}"
                             + (_recorder.Full ? $" (the most a replay holds; the run went on unrecorded after frame {_recorder.FramesWritten})" : ""));
        }
        else
        {
            // A session that never made its recorder (the run did not start) leaves no half-made file open.
            _recordFile?.Dispose();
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
