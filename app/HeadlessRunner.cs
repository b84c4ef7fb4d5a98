using System.Diagnostics;
using System.Globalization;
using GearRun.Bots;
using GearRun.Engine;
using GearRun.Outbox;

namespace GearRun.App;

/// <summary>The game without a window: the headless host's manual clock, as many frames as asked, as fast as they go.</summary>
public static class HeadlessRunner
{
    /// <param name="startedAt">When the game's code began (<see cref="Stopwatch.GetTimestamp"/>), for what
    /// --until-result tells; this call's own start when not given.</param>
    public static int Run(HostOptions options, TextWriter output, long startedAt = 0)
    {
        if (startedAt == 0) startedAt = Stopwatch.GetTimestamp();
        var log = new Log(new ConsoleLogSink());
        Preferences preferences = GameStart.OpenPreferences(options, log);
        RunSession? session = RunSession.Open(options, ContentFolder.Find(), preferences, output);
        if (session == null) return 2;
        using var host = new HeadlessHost(1f / 60f, session.Seed(options), preferences, rethrowExceptions: false, session.Record, session.Replay);
        host.World.Log.Sinks.Add(new ConsoleLogSink());
        // A replay is not a new play: its levels are not reported again.
        using AnalyticsOutbox? analytics = session.Replay == null ? GameStart.OpenAnalytics(host.World, options) : null;

        if (GameStart.TryStart(host.World, options, ContentFolder.Find()) is { } refused)
        {
            output.WriteLine(refused.Text);
            return refused.Code;
        }

        bool stop = false;
        ConsoleCancelEventHandler cancel = (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        Console.CancelKeyPress += cancel;
        try
        {
            int frames = 0, tapFrame = -1;
            long tapped = 0;
            var watch = Stopwatch.StartNew();
            ScriptedPlayer? player = options.Autoplay ? new ScriptedPlayer(host) : null;
            while (!stop && !session.IsOver && (options.Frames is not int limit || frames < limit))
            {
                if (player != null) player.Step();
                else host.Step();
                session.AfterFrame(host.World);
                frames++;
                if (frames == 1 && GameStart.AfterFirstFrame(host.World, output) is { } failed)
                {
                    output.WriteLine(failed.Text);
                    return failed.Code;
                }
                if (player == null || !options.UntilResult) continue;
                if (tapFrame < 0 && player.Holding)
                {
                    tapFrame = frames;
                    tapped = Stopwatch.GetTimestamp();
                }
                if (player.LevelsEnded > 0)
                {
                    output.WriteLine(ResultLine(host.World, player, (frames - Math.Max(0, tapFrame)) * host.Delta,
                        Stopwatch.GetElapsedTime(tapped == 0 ? startedAt : tapped).TotalSeconds, Stopwatch.GetElapsedTime(startedAt).TotalSeconds));
                    break;
                }
            }
            output.WriteLine($"GearRun: {frames} frames headless in {watch.Elapsed.TotalSeconds:0.00} s, scene \"{host.World.Scenes.ActiveScene.Name}\""
                             + (player == null ? "" : $", {player.LevelsEnded} levels played ({player.LevelsWon} won)"));
            return session.End(host.World, output);
        }
        finally
        {
            Console.CancelKeyPress -= cancel;
            if (session.Replay == null) preferences.Save();
        }
    }

    /// <summary>
    /// What --until-result tells at the level's result: the game time from the start tap, and how fast it played,
    /// over the play alone and over everything since the game's code began (the runtime's own start and the exit
    /// come on top: time the command for the whole process).
    /// </summary>
    internal static string ResultLine(World world, ScriptedPlayer player, double gameSeconds, double playSeconds, double sinceStart)
        => string.Create(CultureInfo.InvariantCulture,
            $"GearRun: \"{world.Scenes.ActiveScene.Name}\" {(player.LevelsWon > 0 ? "won" : "lost")}, {gameSeconds:0.00} s of game time from the start tap to the result, played in {playSeconds:0.000} s ({gameSeconds / playSeconds:0}x real time); {sinceStart:0.000} s since the game started ({gameSeconds / sinceStart:0}x)");
}
