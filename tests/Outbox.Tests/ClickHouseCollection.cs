namespace GearRun.Outbox.Tests;

/// <summary>The tests against a ClickHouse server share one, started once; each works in tables of its own.</summary>
[CollectionDefinition(Name)]
public sealed class ClickHouseCollection : ICollectionFixture<ClickHouseFixture>
{
    public const string Name = "ClickHouse";
}

/// <summary>Starts the server on first use, so a machine without one only skips, never fails, the collection.</summary>
public sealed class ClickHouseFixture : IDisposable
{
    private readonly Lazy<ClickHouseServer> _server = new(() => new ClickHouseServer());

    public ClickHouseServer Server => _server.Value;

    public void Dispose()
    {
        if (_server.IsValueCreated) _server.Value.Dispose();
    }
}
