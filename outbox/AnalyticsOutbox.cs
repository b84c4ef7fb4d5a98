using GearRun.Engine;

namespace GearRun.Outbox;

/// <summary>
/// What the desktop host wires in: the outbox file with its writer, the three services over it, and a collector
/// sender when <see cref="CollectorSettings.FileName"/> beside the outbox names an endpoint. Disposing writes what
/// is still waiting and stops both threads.
/// </summary>
public sealed class AnalyticsOutbox : IDisposable
{
    public const string FileName = "analytics.db";

    /// <summary>The game's own folder in the user's data folder, where its preferences live too.</summary>
    public static string DefaultFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "GearRun");

    public static string DefaultPath => Path.Combine(DefaultFolder, FileName);

    private AnalyticsOutbox(OutboxWriter writer, OutboxServices services, CollectorSender? sender)
    {
        Writer = writer;
        Services = services;
        Sender = sender;
    }

    public OutboxWriter Writer { get; }

    public OutboxServices Services { get; }

    public CollectorSender? Sender { get; }

    /// <summary>Opens the outbox at a path (created when missing) for a new session. Never throws for a bad file:
    /// its troubles are warned about once and the events wait in memory.</summary>
    public static AnalyticsOutbox Open(string path, Action<string> warn, TimeProvider? time = null)
    {
        var writer = new OutboxWriter(path, warn);
        var services = new OutboxServices(writer, Guid.CreateVersion7().ToString(), time);
        CollectorSettings? settings = CollectorSettings.Load(path, warn);
        return new AnalyticsOutbox(writer, services, settings == null ? null : new CollectorSender(writer, settings, warn));
    }

    /// <summary>Makes the world's services these.</summary>
    public AnalyticsOutbox AttachTo(World world)
    {
        world.GetSystem<SdkServices>().Use(Services, Services, Services);
        return this;
    }

    public void Dispose()
    {
        Services.Flush();
        Sender?.Dispose();
        Writer.Dispose();
    }
}
