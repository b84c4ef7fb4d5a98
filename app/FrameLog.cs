using System.Diagnostics;
using System.Globalization;
using System.Text;
using GearRun.Engine;
using GearRun.Game.Fight;
using GearRun.Game.Levels;
using GearRun.Game.Menus;
using GearRun.Game.Movement;

namespace GearRun.App;

/// <summary>
/// <c>--frame-log FILE</c>: one CSV row per window frame, for measuring a level in the window. The columns:
/// <c>frame</c> (1 for the first), <c>ms</c> (the frame's length, end to end, waits included: what the player sees),
/// <c>busy_ms</c> (from the frame's start to its swap onto the window: the work, without the pacing wait),
/// <c>level</c> (the level number shown, 0 outside a level), <c>scene</c> and <c>state</c>: <c>start</c> (waiting
/// for the start tap), <c>run</c>, <c>fight</c> (from the walk into the ring), <c>won</c>, <c>lost</c>,
/// <c>paused</c>, or <c>none</c> when no level is on (the boot scene, the demo track).
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame,ms,busy_ms,level,scene,state";

    private readonly StreamWriter _writer;
    private readonly char[] _row = new char[512];
    private FXUIController? _hud;
    private LevelManagerV2? _levels;
    private RunnerCharacterControl? _runner;
    private LevelEndCharacterController? _fighter;
    private PauseMenu? _pause;
    private bool _fighting;
    private long _flushed = Stopwatch.GetTimestamp();

    private FrameLog(StreamWriter writer)
    {
        _writer = writer;
        _writer.WriteLine(Header);
    }

    /// <summary>Opens the log named on the command line (its path was checked at start), or null without one.</summary>
    public static FrameLog? Open(HostOptions options)
    {
        if (options.FrameLogPath is not string path) return null;
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        return new FrameLog(new StreamWriter(file, new UTF8Encoding(false), 1 << 16) { NewLine = "\n" });
    }

    /// <summary>What a frame of this world is doing now, as the log's <c>state</c> column says it.</summary>
    public string StateOf(World world)
    {
        FXUIController? hud = FXUIController.Instance;
        if (hud == null) return "none";
        if (!ReferenceEquals(hud, _hud))
        {
            _hud = hud;
            _levels = world.FindFirst<LevelManagerV2>();
            _runner = world.FindFirst<RunnerCharacterControl>();
            _fighter = world.FindFirst<LevelEndCharacterController>();
            _pause = world.FindFirst<PauseMenu>();
            _fighting = false;
        }
        if (_pause is { IsPaused: true }) return "paused";
        if (hud.IsLevelOver) return "won";
        if (hud.IsGameOver) return "lost";
        // From the walk into the ring on (with the breath before the first tap), the level is in its fight.
        _fighting |= _fighter != null && (_fighter.IsApproaching || _fighter.IsbattleStarted);
        if (_fighting) return "fight";
        return _runner is { StartTapped: true } ? "run" : "start";
    }

    /// <summary>Writes the row of a frame that has just ended.</summary>
    public void Write(int frame, double seconds, double busySeconds, World world)
    {
        string state = StateOf(world);
        int level = _hud != null && FXUIController.Instance != null ? _levels?.CurrentLevelNum ?? 0 : 0;
        Span<char> row = _row;
        int n = 0;
        Append(row, ref n, frame);
        row[n++] = ',';
        Append(row, ref n, seconds * 1000.0);
        row[n++] = ',';
        Append(row, ref n, busySeconds * 1000.0);
        row[n++] = ',';
        Append(row, ref n, level);
        row[n++] = ',';
        AppendName(row, ref n, world.Scenes.ActiveScene.Name);
        row[n++] = ',';
        state.AsSpan().CopyTo(row[n..]);
        n += state.Length;
        row[n++] = '\n';
        _writer.Write(row[..n]);
        // A killed run keeps its rows up to the last second.
        if (Stopwatch.GetElapsedTime(_flushed).TotalSeconds >= 1.0)
        {
            _writer.Flush();
            _flushed = Stopwatch.GetTimestamp();
        }
    }

    private static void Append(Span<char> row, ref int n, int value)
    {
        value.TryFormat(row[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
    }

    private static void Append(Span<char> row, ref int n, double value)
    {
        value.TryFormat(row[n..], out int written, "0.000", CultureInfo.InvariantCulture);
        n += written;
    }

    /// <summary>A scene name as a CSV field: content names carry no commas or quotes, but one that did must not shift the columns.</summary>
    private static void AppendName(Span<char> row, ref int n, string name)
    {
        int room = Math.Min(name.Length, 256);
        for (int i = 0; i < room; i++)
        {
            char c = name[i];
            row[n++] = c is ',' or '"' or '\n' or '\r' ? '_' : c;
        }
    }

    public void Dispose() => _writer.Dispose();
}
