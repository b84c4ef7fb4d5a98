using GearRun.Bots;
using GearRun.Engine;
using GearRun.Outbox;

namespace GearRun.App;

/// <summary>The game without a window: the headless host's manual clock, as many frames as asked, as fast as they go.</summary>
public static class HeadlessRunner
{
    public static int Run(HostOptions options, TextWriter output)
    {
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
            int frames = 0;
            var watch = System.Diagnostics.Stopwatch.StartNew();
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
}
