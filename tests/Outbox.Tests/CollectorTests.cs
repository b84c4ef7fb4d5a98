using Microsoft.Data.Sqlite;

namespace GearRun.Outbox.Tests;

public class CollectorTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("500")]
    [InlineData("hang")]
    [InlineData("503 hang 404")]
    public void Every_event_reaches_the_collector_and_is_marked_sent_only_once_taken(string answers)
    {
        string[] script = answers.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string path = _folder.File("analytics.db");
        using var collector = new TestCollector(script);
        var settings = new CollectorSettings(collector.Endpoint)
        {
            BatchSize = 3,
            // Long enough for a first request on a loaded machine; a hung request costs one such wait.
            Timeout = TimeSpan.FromSeconds(2),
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

        for (int i = 0; i < 1500 && ChildProcess.Unsent(path) > 0; i++) Thread.Sleep(20);
        Assert.Equal(0, ChildProcess.Unsent(path));

        using SqliteConnection reader = OutboxDatabase.OpenReader(path);
        List<string> ids = OutboxDatabase.ReadAll(reader).Select(r => r.Id).ToList();
        Assert.Equal(16, ids.Count);
        lock (collector.Received)
        {
            Assert.Equal(ids.Order(), collector.Received.Distinct().Order());
            Assert.All(collector.ContentTypes, t => Assert.Equal(CollectorSender.MediaType, t));
        }
        // A failing stretch is said once when it starts and once when it is over, however many tries it took. The
        // script makes one; a request slower than the time limit (a machine under load) may make another, which
        // must read as just that.
        lock (warnings)
        {
            Assert.True(warnings.Count % 2 == 0, string.Join(" / ", warnings));
            for (int i = 0; i < warnings.Count; i += 2)
            {
                Assert.Contains("did not take a batch", warnings[i]);
                Assert.Contains("takes events again", warnings[i + 1]);
                if (i > 0 || script.Length == 0) Assert.Contains("(no answer in time)", warnings[i]);
            }
            if (script.Length > 0) Assert.NotEmpty(warnings);
        }
    }
}
