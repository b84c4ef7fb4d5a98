/*
 * Sends outbox events to a real ClickHouse server and compares what it then holds with what the
 * outbox files say. The server is shared through the fixture, while each test has its own folder
 * and its own table. The first test runs players as child processes, so that one can be killed in
 * the middle of sending; the other two send from the test process. The expected funnel comes from
 * LevelFunnel or FunnelSessions, so the store's SQL is checked against a separate calculation.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace GearRun.Outbox.Tests;

/// <summary>The sender and the funnel against a real ClickHouse server.</summary>
[Collection(ClickHouseCollection.Name)]
public sealed class ClickHouseTests(ClickHouseFixture fixture) : IDisposable
{
    private const string PasswordVariable = "GEARRUN_TEST_CLICKHOUSE_PASSWORD";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Without a password the file only names the variable that Player sets for the child process;
    /// with one it is written into the file, as the refusal test needs. The // line also shows that
    /// the loader accepts comments. In this $$ string a single brace is plain JSON and a double one
    /// inserts a value.
    /// </summary>
    private static string Settings(Uri endpoint, string table, int batchSize = 100, string? password = null)
    {
        string secret = password == null ? $"\"passwordVariable\": \"{PasswordVariable}\"" : $"\"password\": \"{password}\"";
        return $$"""
            // posts to the test server as a studio's game would
            { "collector": { "endpoint": "{{endpoint}}", "format": "clickhouse", "table": "{{table}}", "batchSize": {{batchSize}},
                             "timeoutSeconds": 5, "user": "{{ClickHouseServer.User}}", {{secret}} } }
            """;
    }

    /// <summary>
    /// Polls every 20 ms on the test's own thread. The condition is tried before the clock is
    /// looked at, so one that already holds passes at once.
    /// </summary>
    private static void Eventually(Func<bool> done, string what, int seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(seconds), "timed out waiting for " + what);
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// The password goes through the child's environment, which keeps it out of both the arguments
    /// and the settings file.
    /// </summary>
    private static Process Player(string outbox, int seed, int levels)
        => ChildProcess.Start(new Dictionary<string, string> { [PasswordVariable] = ClickHouseServer.Password }, "play", outbox, seed.ToString(System.Globalization.CultureInfo.InvariantCulture), levels.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private static void Ends(Process player, string who)
    {
        Assert.True(player.WaitForExit(90_000), who + " did not finish");
        Assert.True(player.ExitCode == 0, $"{who} exited with {player.ExitCode}: {player.StandardError.ReadToEnd()}");
    }

    /// <summary>
    /// With batches of 4 and two answers let through, player 0 has at most 8 events marked as sent
    /// when it is killed, while up to 4 more are in the table unmarked. Those are sent twice, so
    /// the counts at the end hold only if copies with the same id are merged.
    /// </summary>
    [ClickHouseFact]
    public void Every_players_events_reach_the_table_once_and_its_funnel_is_the_outboxes_funnel()
    {
        ClickHouseServer server = fixture.Server;
        using ClickHouseStore store = server.FreshStore();
        const int players = 5;
        var outboxes = new string[players];
        for (int p = 0; p < players; p++)
        {
            Directory.CreateDirectory(_folder.File("player" + p));
            outboxes[p] = _folder.File($"player{p}/analytics.db");
        }

        // Player 0's sender is killed when the answer to its third batch comes back: the table has that batch, the
        // outbox does not know it, so the batch goes again, same ids, when the game starts once more.
        Process? cutPlayer = null;
        // The proxy must exist before the player, because its address goes into the player's
        // settings. The lambda reads cutPlayer when it fires, by which time the variable is set.
        using var proxy = new AnswerCuttingProxy(server.Endpoint, keep: 2, cut: () => cutPlayer!.Kill());
        File.WriteAllText(_folder.File("player0/" + CollectorSettings.FileName), Settings(proxy.Endpoint, store.Table, batchSize: 4));
        for (int p = 1; p < players; p++)
            File.WriteAllText(_folder.File($"player{p}/" + CollectorSettings.FileName), Settings(server.Endpoint, store.Table, batchSize: 4));

        cutPlayer = Player(outboxes[0], seed: 100, levels: 10);
        var others = new List<Process>();
        for (int p = 1; p < players; p++) others.Add(Player(outboxes[p], seed: p, levels: 10));
        Assert.True(cutPlayer.WaitForExit(90_000), "the first player was never cut off");
        Assert.True(proxy.Cut, $"the first player ended ({cutPlayer.ExitCode}) before its third batch was answered: {cutPlayer.StandardError.ReadToEnd()} {cutPlayer.StandardOutput.ReadToEnd()}");
        // Makes sure the kill left something to send again; otherwise the restart below would
        // prove nothing.
        Assert.True(ChildProcess.Unsent(outboxes[0]) > 0);

        // Replaced before the restart, so the second run posts straight to the server instead of
        // through the cutting proxy. It plays 0 levels and is there to send what the first run
        // left.
        File.WriteAllText(_folder.File("player0/" + CollectorSettings.FileName), Settings(server.Endpoint, store.Table, batchSize: 4));
        using (Process again = Player(outboxes[0], seed: 0, levels: 0)) Ends(again, "the first player, started again");
        for (int p = 0; p < others.Count; p++) Ends(others[p], "player " + (p + 1));

        var rows = new List<OutboxRow>();
        foreach (string outbox in outboxes)
        {
            using SqliteConnection reader = OutboxDatabase.OpenReader(outbox);
            rows.AddRange(OutboxDatabase.ReadAll(reader));
        }
        List<FunnelRow> expected = LevelFunnel.Compute(rows);
        // Guards the comparison below, which two empty funnels would also pass.
        Assert.True(expected.Count >= 3 && expected.Exists(r => r.Lost > 0), "the players should have played several levels and lost some");
        Assert.Equal(expected, store.Funnel());
        int ids = rows.Select(r => r.Id).Distinct().Count();
        // FINAL merges copies at query time, so this fails if an id still counts twice or is
        // missing. The next query counts distinct ids without FINAL and so does not depend on
        // merging. Trim removes the line break that ends the server's answer.
        Assert.Equal(ids.ToString(System.Globalization.CultureInfo.InvariantCulture), store.Execute($"SELECT count() FROM {store.Table} FINAL").Trim());
        Assert.Equal(ids.ToString(System.Globalization.CultureInfo.InvariantCulture), store.Execute($"SELECT uniqExact(id) FROM {store.Table}").Trim());
    }

    [ClickHouseFact]
    public void The_funnel_on_the_server_keeps_the_outboxes_time_bounds()
    {
        using ClickHouseStore store = fixture.Server.FreshStore();
        string path = _folder.File("analytics.db");
        FunnelSessions.Write(path);
        // No credentials are set here, so the rows go in as the default user.
        Post(path, new CollectorSettings(fixture.Server.Endpoint) { Format = CollectorFormat.ClickHouse, Table = store.Table });

        Assert.Equal(FunnelSessions.Funnel, store.Funnel());
        DateTimeOffset day = FunnelSessions.FirstDay;
        // The test clock stands still during a session, so the first pair of bounds falls exactly
        // on session times, where an inclusive and an exclusive comparison differ. The third pair
        // ends 1 ms after the third session, and the last begins after all four.
        foreach ((DateTimeOffset? since, DateTimeOffset? until) in new (DateTimeOffset?, DateTimeOffset?)[]
                 { (day.AddDays(1), day.AddDays(3)), (day.AddHours(1), null), (null, day.AddDays(2).AddMilliseconds(1)), (day.AddDays(5), null) })
            Assert.Equal(LevelFunnel.Read(path, since, until), store.Funnel(since, until));
    }

    [ClickHouseFact]
    public void A_refused_password_keeps_the_events_and_is_never_written_out()
    {
        using ClickHouseStore store = fixture.Server.FreshStore();
        string path = _folder.File("analytics.db");
        File.WriteAllText(_folder.File(CollectorSettings.FileName), Settings(fixture.Server.Endpoint, store.Table, password: "not-the-password"));
        var warnings = new List<string>();
        // The outbox is closed before the checks, so they look at what it leaves behind. The
        // callback takes a lock because warnings may arrive from another thread while this one
        // polls.
        using (AnalyticsOutbox outbox = AnalyticsOutbox.Open(path, w => { lock (warnings) warnings.Add(w); }))
        {
            Levels.Start(outbox.Services, 1);
            Eventually(() => { lock (warnings) return warnings.Count > 0; }, "the refusal to be reported");
        }
        Assert.True(ChildProcess.Unsent(path) > 0);
        Assert.Equal("0", store.Execute($"SELECT count() FROM {store.Table}").Trim());
        // However many tries were refused before closing, the failure is reported once.
        string warning = Assert.Single(warnings);
        Assert.Contains(fixture.Server.Endpoint.Authority, warning);
        Assert.DoesNotContain("not-the-password", warning);
    }

    /// <summary>Posts every row of an outbox through a sender with these settings.</summary>
    private static void Post(string path, CollectorSettings settings)
    {
        // The sender is declared last and so disposed first, while the writer it uses is still
        // open. A warning from either fails the test.
        using var writer = new OutboxWriter(path, w => Assert.Fail(w));
        using var sender = new CollectorSender(writer, settings, w => Assert.Fail(w));
        Eventually(() => ChildProcess.Unsent(path) == 0, "every row to be taken");
    }
}
