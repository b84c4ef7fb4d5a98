/*
 * Tests the outbox against real SQLite files: events are reported through OutboxServices, usually
 * by way of Levels, and the rows are then read back with OutboxDatabase. Besides the plain path,
 * the tests cover a killed process, a damaged file, a folder that cannot be made, a locked
 * database and the collector's settings file. Warnings gather in one list that the tests count.
 * Where the writer works in the background, a test polls with Eventually before it asserts.
 */
using System.Text.Json;
using GearRun.Engine;
using Microsoft.Data.Sqlite;

namespace GearRun.Outbox.Tests;

public class OutboxTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so neither the folder nor the
    /// warnings carry over from one to the next.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly List<string> _warnings = new();

    public void Dispose() => _folder.Dispose();

    private void Warn(string line)
    {
        // Warnings can come from the writer's thread while the test runs on its own, and List is
        // not made for concurrent adds.
        lock (_warnings) _warnings.Add(line);
    }

    private static List<OutboxRow> Rows(string path)
    {
        using SqliteConnection reader = OutboxDatabase.OpenReader(path);
        return OutboxDatabase.ReadAll(reader);
    }

    /// <summary>Waits, within a bound, for something another thread does.</summary>
    private static void Eventually(Func<bool> condition, string what)
    {
        // 500 tries 20 ms apart give a bound of about ten seconds; past that the test fails and
        // names what it waited for.
        for (int i = 0; i < 500; i++)
        {
            if (condition()) return;
            Thread.Sleep(20);
        }
        Assert.Fail("never happened: " + what);
    }

    [Fact]
    public void A_send_writes_each_event_with_its_id_session_time_name_and_parameters()
    {
        string path = _folder.File("analytics.db");
        var clock = new TestClock(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        string session;
        using (var outbox = AnalyticsOutbox.Open(path, Warn, clock))
        {
            session = outbox.Services.Session;
            Levels.Start(outbox.Services, 7);
            // The clock moves between the two reports, so the level_finish row must carry
            // 12:00:30, the time of its own report.
            clock.Now = clock.Now.AddSeconds(30);
            Levels.Finish(outbox.Services, 7, win: false);
            outbox.Services.Initialize(() => { }, _ => { });
            Assert.True(outbox.Services.IsInitialized);
        }

        // Rows are read only after the using block has disposed the outbox, since the social row
        // is reported with no Send after it.
        List<OutboxRow> rows = Rows(path);
        Assert.Equal(
            [
                "event level_start {\"level_number\":7}", "progression progression {\"status\":\"start\",\"progression01\":\"level -0007\"}",
                "event level_finish {\"level_number\":7,\"result\":\"lose\"}", "progression progression {\"status\":\"fail\",\"progression01\":\"level -0007\"}",
                "social initialize {}",
            ],
            rows.OrderBy(r => r.Seq).Select(r => $"{r.Kind} {r.Name} {r.Parameters}").Order(new EventsFirst()));
        Assert.All(rows, r => Assert.Equal(session, r.Session));
        Assert.Equal(rows.Count, rows.Select(r => r.Id).Distinct().Count());
        Assert.Equal(clock.Now, rows.Single(r => r.Name == "level_finish").Time);
        Assert.Empty(_warnings);

        // WAL mode is stored in the database file itself, so a fresh connection reports it too.
        using var check = new SqliteConnection($"Data Source={path}");
        check.Open();
        using SqliteCommand mode = check.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", mode.ExecuteScalar());
    }

    /// <summary>Progression rows are written by the writer as they come, so they may land before or after their event.</summary>
    private sealed class EventsFirst : IComparer<string>
    {
        private static readonly string[] Order = ["level_start", "start\"", "level_finish", "fail\"", "social"];

        public int Compare(string? x, string? y) => Rank(x!).CompareTo(Rank(y!));

        /// <summary>
        /// The rank is the index of the first marker the text contains. The quote in start" keeps a
        /// level_start event, where a space follows the name, at 0 and puts its progression row at
        /// 1. Text matching no marker ranks -1 and sorts first, which fails the comparison.
        /// </summary>
        private static int Rank(string s) => Array.FindIndex(Order, s.Contains);
    }

    [Fact]
    public void Events_survive_a_process_killed_right_after_its_send()
    {
        string path = _folder.File("analytics.db");
        using var child = ChildProcess.Start("send", path);
        // Blocks until the child prints its line, so the kill lands after the send and not before
        // it.
        string? line = child.StandardOutput.ReadLine();
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        Assert.True(line?.StartsWith("sent ", StringComparison.Ordinal), "the child said: " + line + child.StandardError.ReadToEnd());
        // Skips the five characters of "sent " and leaves the session id the child's rows must
        // carry.
        string session = line![5..];

        List<OutboxRow> rows = Rows(path);
        Assert.Equal(["level_start", "level_finish"], rows.Where(r => r.Kind == OutboxKinds.Event).Select(r => r.Name));
        Assert.All(rows, r => Assert.Equal(session, r.Session));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_and_a_new_outbox_started()
    {
        string path = _folder.File("analytics.db");
        // Plain text has no SQLite header, so opening it as a database fails.
        File.WriteAllText(path, "this was never a database, but someone wrote it here all the same");
        using (var outbox = AnalyticsOutbox.Open(path, Warn))
        {
            Levels.Start(outbox.Services, 1);
        }
        Assert.Contains(Rows(path), r => r.Name == "level_start");
        string aside = Assert.Single(Directory.GetFiles(_folder.Path, "analytics.db.damaged-*"));
        Assert.StartsWith("this was never", File.ReadAllText(aside));
        Assert.Contains("damaged", Assert.Single(_warnings));
    }

    [Fact]
    public void While_the_folder_cannot_be_made_events_wait_in_memory_and_are_written_once_it_can()
    {
        // A plain file takes the folder's name, so the folder cannot be created until the file is
        // deleted below.
        string blocker = _folder.File("data");
        File.WriteAllText(blocker, "a file where the outbox's folder should be");
        string path = Path.Combine(blocker, "analytics.db");
        // Short retry delays let the writer recover well within the bound of Eventually.
        using var writer = new OutboxWriter(path, Warn) { RetryDelay = TimeSpan.FromMilliseconds(20), MaxRetryDelay = TimeSpan.FromMilliseconds(50) };
        var sdk = new OutboxServices(writer, "s1");
        for (int level = 1; level <= 3; level++) Levels.Start(sdk, level); // each send returns though nothing is written
        Eventually(() => writer.IsTroubled, "the writer finding the file unwritable");
        Assert.Single(_warnings);

        File.Delete(blocker);
        Directory.CreateDirectory(blocker);
        Eventually(() => !writer.IsTroubled && File.Exists(path), "the writer writing again");
        Assert.Equal([1, 2, 3], Rows(path).Where(r => r.Name == "level_start").Select(r => JsonDocument.Parse(r.Parameters).RootElement.GetProperty("level_number").GetInt32()));
        Assert.Equal(2, _warnings.Count); // the trouble, then that it is over
    }

    [Fact]
    public void A_locked_file_holds_events_in_memory_up_to_the_bound_and_drops_the_oldest_past_it()
    {
        string path = _folder.File("analytics.db");
        // Creates the database beforehand, so that the lock is what stops the writer and not a
        // missing file.
        using (OutboxDatabase.Open(path)) { }
        using var locker = new SqliteConnection($"Data Source={path};Pooling=False");
        locker.Open();
        using (SqliteCommand begin = locker.CreateCommand())
        {
            // Holds the write lock until the ROLLBACK below, so the writer can store nothing in
            // between.
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }

        using var writer = new OutboxWriter(path, Warn) { RetryDelay = TimeSpan.FromMilliseconds(20), MaxRetryDelay = TimeSpan.FromMilliseconds(50) };
        var sdk = new OutboxServices(writer, "s1");
        // Fifty more than memory holds: events 0 to 49 are dropped, and 50 to MemoryBound + 49
        // remain.
        int reported = OutboxWriter.MemoryBound + 50;
        var data = new OrderedDictionary<string, object?>();
        for (int i = 0; i < reported; i++)
        {
            // The one dictionary is overwritten on each pass, so the first row reading 50 also
            // shows that Report took the value as it stood at the call.
            data["i"] = i;
            sdk.Report("tick", data);
        }
        sdk.Send();
        Eventually(() => writer.IsTroubled, "the writer finding the file locked");
        Assert.Equal(50, writer.Dropped);

        using (SqliteCommand end = locker.CreateCommand())
        {
            end.CommandText = "ROLLBACK";
            end.ExecuteNonQuery();
        }
        Eventually(() => !writer.IsTroubled, "the writer writing again");
        List<OutboxRow> rows = Rows(path);
        Assert.Equal(OutboxWriter.MemoryBound, rows.Count);
        Assert.Equal("{\"i\":50}", rows[0].Parameters);
        Assert.Equal(2, _warnings.Count(w => !w.Contains("written again"))); // trouble, then the dropping
    }

    /// <summary>
    /// A missing file or a null endpoint means no posting and no warning; an ftp endpoint or broken
    /// JSON means no posting and one warning. Only the http case yields settings.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0)]
    [InlineData("{ \"collector\": { \"endpoint\": null } }", false, 0)]
    [InlineData("{ \"collector\": { \"endpoint\": \"ftp://example.invalid/x\" } }", false, 1)]
    [InlineData("{ \"collector\": { \"endpoint\": \"http://127.0.0.1:9/events?key=hidden\", \"batchSize\": 5 } }", true, 0)]
    [InlineData("{ not json", false, 1)]
    public void Collector_settings_come_from_the_file_beside_the_outbox(string? file, bool posts, int warnings)
    {
        string path = _folder.File("analytics.db");
        if (file != null) File.WriteAllText(_folder.File(CollectorSettings.FileName), file);
        CollectorSettings? settings = CollectorSettings.Load(path, Warn);
        Assert.Equal(posts, settings != null);
        Assert.Equal(warnings, _warnings.Count);
        if (settings != null)
        {
            Assert.Equal(5, settings.BatchSize);
            // The endpoint's query holds a key, which must not show up in the text of Where.
            Assert.DoesNotContain("hidden", settings.Where);
        }
    }
}
