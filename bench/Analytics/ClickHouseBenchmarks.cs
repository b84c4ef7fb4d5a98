using BenchmarkDotNet.Attributes;
using GearRun.Outbox;
using Microsoft.Data.Sqlite;

namespace GearRun.Bench.Analytics;

/// <summary>
/// The analytics store past one machine, against a running ClickHouse server (its HTTP address in
/// GEARRUN_BENCH_CLICKHOUSE, default http://127.0.0.1:8123/): how long one sender takes to get 10,000 events from its
/// outbox into the table, and how long the level funnel takes on the server over a million generated events.
/// </summary>
[OwnJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ClickHouseBenchmarks
{
    private const int Events = 10_000;
    private const string IngestTable = "gearrun_bench.ingest";
    private const string FunnelTable = "gearrun_bench.funnel";

    private readonly Uri _server = new(Environment.GetEnvironmentVariable("GEARRUN_BENCH_CLICKHOUSE") ?? "http://127.0.0.1:8123/");
    private string? _folder;
    private string? _outbox;
    private ClickHouseStore? _funnel;

    [Params(100, 1000)]
    public int BatchSize { get; set; }

    [GlobalSetup(Target = nameof(SendTenThousandEvents))]
    public void SetupIngest()
    {
        using var store = new ClickHouseStore(_server, IngestTable);
        store.CreateTable();
        _folder = Directory.CreateTempSubdirectory("gearrun-bench-").FullName;
    }

    /// <summary>A fresh outbox holding <see cref="Events"/> unsent level events, none posted yet.</summary>
    [IterationSetup(Target = nameof(SendTenThousandEvents))]
    public void FillOutbox()
    {
        _outbox = Path.Combine(_folder!, Guid.NewGuid().ToString("N") + ".db");
        using var writer = new OutboxWriter(_outbox, _ => { });
        var rows = new List<OutboxRow>(Events);
        DateTimeOffset now = DateTimeOffset.UtcNow;
        for (int i = 0; i < Events; i++)
            rows.Add(new OutboxRow(Guid.CreateVersion7(now).ToString(), "bench", now, OutboxKinds.Event, i % 2 == 0 ? "level_start" : "level_finish", $"{{\"level_number\":{i % 10 + 1}}}"));
        writer.WaitWritten(writer.Enqueue(rows), TimeSpan.FromSeconds(60));
    }

    [Benchmark(OperationsPerInvoke = Events)]
    public void SendTenThousandEvents()
    {
        using var writer = new OutboxWriter(_outbox!, _ => { });
        var settings = new CollectorSettings(_server) { Format = CollectorFormat.ClickHouse, Table = IngestTable, BatchSize = BatchSize };
        using var sender = new CollectorSender(writer, settings, w => throw new InvalidOperationException(w));
        while (Unsent(_outbox!)) Thread.Sleep(1);
    }

    private static bool Unsent(string path)
    {
        using SqliteConnection reader = OutboxDatabase.OpenReader(path);
        return OutboxDatabase.ReadUnsent(reader, 0, 1).Count > 0;
    }

    [GlobalSetup(Target = nameof(FunnelOverAMillionEvents))]
    public void SetupFunnel()
    {
        _funnel = new ClickHouseStore(_server, FunnelTable);
        _funnel.CreateTable();
        _funnel.Execute($"TRUNCATE TABLE {FunnelTable}");
        // 50,000 sessions of 20 events each: a start and a finish on each of ten levels, a third of the finishes lost.
        _funnel.Execute(
            $$"""
            INSERT INTO {{FunnelTable}}
            SELECT toString(number), toString(intDiv(number, 20)),
                   toDateTime('2026-05-01 00:00:00', 'UTC') + intDiv(number, 10), number % 1000, 'event',
                   if(number % 2 = 0, 'level_start', 'level_finish'),
                   concat('{"level_number":', toString(intDiv(number % 20, 2) + 1),
                          if(number % 2 = 0, '', if(number % 3 = 0, ',"result":"lose"', ',"result":"win"')), '}')
            FROM numbers(1000000)
            """);
    }

    [Benchmark]
    public int FunnelOverAMillionEvents() => _funnel!.Funnel().Count;

    [GlobalCleanup]
    public void Cleanup()
    {
        _funnel?.Dispose();
        if (_folder != null) Directory.Delete(_folder, recursive: true);
    }
}
