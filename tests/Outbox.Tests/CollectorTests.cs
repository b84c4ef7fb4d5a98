/*
 * Sends recorded game events to a test collector that first gives the scripted bad answers, and
 * checks that none is lost. OutboxServices records through the writer into a database file, while
 * the sender takes events from the same writer and posts them. The test watches the file until no
 * event is unsent, then compares its ids with those received.
 */
using Microsoft.Data.Sqlite;

namespace GearRun.Outbox.Tests;

public class CollectorTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Opens a new reader for each call, so the count comes from the file and not from the writer's
    /// memory.
    /// </summary>
    private static long Unsent(string path)
    {
        using SqliteConnection reader = OutboxDatabase.OpenReader(path);
        using SqliteCommand count = reader.CreateCommand();
        count.CommandText = "SELECT count(*) FROM events WHERE sent = 0";
        return (long)count.ExecuteScalar()!;
    }

    [Theory]
    [InlineData("")]
    [InlineData("500")]
    [InlineData("hang")]
    [InlineData("503 hang 404")]
    public void Every_event_reaches_the_collector_and_is_marked_sent_only_once_taken(string answers)
    {
        string[] script = answers.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string path = _folder.File("analytics.db");
        using var collector = new TestCollector(TimeSpan.FromMilliseconds(600), script);
        // Sixteen events in batches of three need at least six requests. The short timeout and
        // delays keep the retries well within the ten seconds of polling below.
        var settings = new CollectorSettings(collector.Endpoint)
        {
            BatchSize = 3,
            Timeout = TimeSpan.FromMilliseconds(200),
            RetryDelay = TimeSpan.FromMilliseconds(10),
            MaxRetryDelay = TimeSpan.FromMilliseconds(40),
        };
        var warnings = new List<string>();
        using var writer = new OutboxWriter(path, w => { lock (warnings) warnings.Add(w); });
        var sdk = new OutboxServices(writer, "session");
        using var sender = new CollectorSender(writer, settings, w => { lock (warnings) warnings.Add(w); });
        for (int level = 1; level <= 4; level++)
        {
            Levels.Start(sdk, level);
            Levels.Finish(sdk, level, win: level != 2);
        }

        for (int i = 0; i < 500 && Unsent(path) > 0; i++) Thread.Sleep(20);
        Assert.Equal(0, Unsent(path));

        using SqliteConnection reader = OutboxDatabase.OpenReader(path);
        List<string> ids = OutboxDatabase.ReadAll(reader).Select(r => r.Id).ToList();
        Assert.Equal(16, ids.Count);
        lock (collector.Received)
        {
            // Distinct lets an event arrive more than once, as a retry may send it again; a
            // missing one still fails.
            Assert.Equal(ids.Order(), collector.Received.Distinct().Order());
            Assert.All(collector.ContentTypes, t => Assert.Equal(CollectorSender.MediaType, t));
        }
        Assert.Equal(script.Length == 0 ? 0 : 2, warnings.Count); // the failure once, then that it is over
    }
}
