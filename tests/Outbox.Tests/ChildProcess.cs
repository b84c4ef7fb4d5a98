using System.Diagnostics;

namespace GearRun.Outbox.Tests;

/// <summary>
/// The test assembly run as a program. "send PATH" opens an outbox, reports and sends one level's events, says
/// "sent" and then waits to be killed, so a test can check what survives a process that dies right after a send.
/// "play PATH SEED LEVELS" is a player: it plays up to LEVELS levels (losing some, giving up now and then from the third on) into the
/// outbox at PATH, whose collector sender posts them, and exits once every event has been taken.
/// </summary>
public static class ChildProcess
{
    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == "play") return Play(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
        if (args.Length != 2 || args[0] != "send") return 2;
        var outbox = AnalyticsOutbox.Open(args[1], Console.Error.WriteLine);
        Levels.Start(outbox.Services, 3);
        Levels.Finish(outbox.Services, 3, win: true);
        Console.Out.WriteLine("sent " + outbox.Services.Session);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    private static int Play(string path, int seed, int levels)
    {
        var random = new Random(seed);
        using (var outbox = AnalyticsOutbox.Open(path, Console.Error.WriteLine))
        {
            for (int level = 1; level <= levels; level++)
            {
                Levels.Start(outbox.Services, level);
                int losses = random.Next(3);
                for (int i = 0; i < losses; i++) Levels.Finish(outbox.Services, level, win: false);
                if (level >= 3 && random.Next(4) == 0) break; // gives up on this level
                Levels.Finish(outbox.Services, level, win: true);
            }
            var clock = Stopwatch.StartNew();
            while (Unsent(path) > 0)
            {
                if (clock.Elapsed > TimeSpan.FromSeconds(60)) return 1;
                Thread.Sleep(20);
            }
        }
        Console.Out.WriteLine("drained");
        return 0;
    }

    /// <summary>Rows of the outbox that no collector has taken yet.</summary>
    public static long Unsent(string path)
    {
        using Microsoft.Data.Sqlite.SqliteConnection reader = OutboxDatabase.OpenReader(path);
        using Microsoft.Data.Sqlite.SqliteCommand count = reader.CreateCommand();
        count.CommandText = "SELECT count(*) FROM events WHERE sent = 0";
        return (long)count.ExecuteScalar()!;
    }

    /// <summary>Starts this assembly as a child process with the given arguments.</summary>
    public static Process Start(params string[] args) => Start(null, args);

    /// <summary>Starts this assembly as a child process with the given arguments and extra environment.</summary>
    public static Process Start(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (string a in args) info.ArgumentList.Add(a);
        if (environment != null) foreach (KeyValuePair<string, string> e in environment) info.Environment[e.Key] = e.Value;
        return Process.Start(info) ?? throw new InvalidOperationException("the child process did not start");
    }
}
