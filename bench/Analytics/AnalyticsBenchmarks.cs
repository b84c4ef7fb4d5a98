using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using GearRun.App;
using GearRun.Engine;
using GearRun.Game.Analytics;
using GearRun.Outbox;

namespace GearRun.Bench.Analytics;

/// <summary>
/// What analytics costs the main thread: the sends of one level (start and finish, each an event, its progression and
/// a send into a real outbox file); a steady frame of a level while the collector sender is busy failing and
/// retrying on its own thread, next to the same frame without the outbox; and a level load with and without the full
/// collection on scene unload.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmarks
{
    private string? _folder;
    private readonly OrderedDictionary<string, object?> _data = new();
    private AnalyticsOutbox? _outbox;
    private HeadlessHost? _level;
    private OutboxWriter? _busyWriter;
    private CollectorSender? _busySender;
    private HttpListener? _failing;
    private HeadlessHost? _loads;

    // Each benchmark runs in a process of its own and the game keeps static singletons (the level manager), so each
    // sets up only its own world.
    [GlobalSetup(Target = nameof(SendOneLevel))]
    public void SetupSend()
    {
        _folder = Directory.CreateTempSubdirectory("gearrun-bench-").FullName;
        _outbox = AnalyticsOutbox.Open(Path.Combine(_folder, "send.db"), _ => { });
    }

    [GlobalSetup(Target = nameof(FrameWithSenderBusy))]
    public void SetupFrame()
    {
        _folder = Directory.CreateTempSubdirectory("gearrun-bench-").FullName;
        // A collector that refuses everything at once, and a sender told to retry almost at once: always busy.
        int port = FreePort();
        _failing = new HttpListener();
        _failing.Prefixes.Add($"http://127.0.0.1:{port}/");
        _failing.Start();
        new Thread(() =>
        {
            while (_failing.IsListening)
            {
                try
                {
                    HttpListenerContext c = _failing.GetContext();
                    c.Response.StatusCode = 500;
                    c.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    return;
                }
            }
        }) { IsBackground = true }.Start();
        _level = Host(["--level", "1"]);
        _busyWriter = new OutboxWriter(Path.Combine(_folder, "busy.db"), _ => { });
        var services = new OutboxServices(_busyWriter, "bench");
        _level.World.GetSystem<SdkServices>().Use(services, services, services);
        var settings = new CollectorSettings(new Uri($"http://127.0.0.1:{port}/"))
        {
            BatchSize = 20,
            RetryDelay = TimeSpan.FromMilliseconds(1),
            MaxRetryDelay = TimeSpan.FromMilliseconds(1),
        };
        _busySender = new CollectorSender(_busyWriter, settings, _ => { });
        _level.Step(120);
        for (int i = 0; i < 100; i++) SendLevel(services);
        PrintMainThreadBytes(_level);
    }

    /// <summary>
    /// The memory diagnoser counts what every thread allocates, the sender's own work included; what a frame costs
    /// the main thread is this figure, printed into the benchmark's log.
    /// </summary>
    private static void PrintMainThreadBytes(HeadlessHost host)
    {
        host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3000; i++) host.Step();
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 3000.0;
        Console.WriteLine($"// main thread: {perFrame:0.0} bytes per frame");
    }

    [GlobalSetup(Target = nameof(FrameWithoutOutbox))]
    public void SetupQuietFrame()
    {
        _level = Host(["--level", "1"]);
        _level.Step(120);
        PrintMainThreadBytes(_level);
    }

    [GlobalSetup(Target = nameof(LevelLoad))]
    public void SetupLoad() => _loads = Host(["--level", "1"]);

    [GlobalSetup(Target = nameof(LevelLoadCollecting))]
    public void SetupLoadCollecting()
    {
        _loads = Host(["--level", "1"]);
        _ = SDKManager.Instance;
        _loads.Step(3);
    }

    private static HeadlessHost Host(string[] args)
    {
        var host = new HeadlessHost(preferences: new Preferences(new MemoryPreferenceStore()), rethrowExceptions: false);
        string? problem = GameStart.Start(host.World, HostOptions.Parse(args), BuildList.Load(ContentFolder.Find(), demo: false, host.World));
        if (problem != null) throw new InvalidOperationException(problem);
        host.Step(3);
        return host;
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private void SendLevel(OutboxServices sdk)
    {
        _data.Clear();
        _data.Add("level_number", 3);
        sdk.Report("level_start", _data);
        sdk.AddProgressionEvent(ProgressionStatus.Start, "level -0003");
        sdk.Send();
        _data.Clear();
        _data.Add("level_number", 3);
        _data.Add("result", "win");
        sdk.Report("level_finish", _data);
        sdk.AddProgressionEvent(ProgressionStatus.Complete, "level -0003");
        sdk.Send();
    }

    [Benchmark(Description = "send: one level's events (start and finish) into the outbox")]
    public void SendOneLevel() => SendLevel(_outbox!.Services);

    [Benchmark(Description = "frame: level 1, the collector sender busy retrying")]
    public void FrameWithSenderBusy()
    {
        _level!.World.MakeCurrent();
        _level.Step();
    }

    [Benchmark(Description = "frame: level 1, the memory services, no sender (the same frame without the outbox)")]
    public void FrameWithoutOutbox()
    {
        _level!.World.MakeCurrent();
        _level.Step();
    }

    [Benchmark(Description = "level load: level 1 again, no collection")]
    public void LevelLoad()
    {
        _loads!.World.MakeCurrent();
        _loads.World.Scenes.LoadNow(1);
    }

    [Benchmark(Description = "level load: level 1 again, full collection on unload")]
    public void LevelLoadCollecting()
    {
        _loads!.World.MakeCurrent();
        _loads.World.Scenes.LoadNow(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _outbox?.Dispose();
        _busySender?.Dispose();
        _busyWriter?.Dispose();
        _failing?.Stop();
        _level?.Dispose();
        _loads?.Dispose();
        if (_folder != null) Directory.Delete(_folder, recursive: true);
    }
}
