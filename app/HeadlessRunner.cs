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
        using var host = new HeadlessHost(1f / 60f, session.Seed(options), preferences, rethrowExceptions: false, session.Recording, session.Replay);
        session.Adopt(host.Recorder);
        host.World.Log.Sinks.Add(new ConsoleLogSink());
        // A replay is not a new play: its levels are not reported again.
        using AnalyticsOutbox? analytics = session.Replay == null ? GameStart.OpenAnalytics(host.World, options) : null;
        output.WriteLine(AudioDevice.NoDeviceLine);

        string? problem = GameStart.Start(host.World, options, BuildList.Load(ContentFolder.Find(), options.Demo, host.World));
        if (problem != null)
        {
            output.WriteLine("GearRun: " + problem);
            output.WriteLine(HostOptions.Usage);
            return 2;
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
            while (!stop && !session.IsOver && (options.Frames is not int limit || frames < limit))
            {
                host.Step();
                frames++;
            }
            output.WriteLine($"GearRun: {frames} frames headless in {watch.Elapsed.TotalSeconds:0.00} s, scene \"{host.World.Scenes.ActiveScene.Name}\"");
            return session.End(host.World, output);
        }
        finally
        {
            Console.CancelKeyPress -= cancel;
            if (session.Replay == null) preferences.Save();
        }
    }
}
