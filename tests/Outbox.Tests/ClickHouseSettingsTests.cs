/*
 * Checks how a ClickHouse collector is configured, without contacting any server. The first two
 * tests write a settings file beside the path of an outbox that is never created, load it through
 * CollectorSettings.Load and look at the insert address or the warning that comes out. The last
 * one checks that the store applies a rule of its own to table names, since they go into its SQL
 * as text.
 */
namespace GearRun.Outbox.Tests;

public sealed class ClickHouseSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A case gives either the table expected or a piece of the refusal, with null for the other.
    /// The first case names no table and so shows the default, gearrun.events.
    /// </summary>
    [Theory]
    [InlineData("""{ "collector": { "endpoint": "http://127.0.0.1:8123/", "format": "clickhouse" } }""", "gearrun.events", null)]
    [InlineData("""{ "collector": { "endpoint": "http://127.0.0.1:8123/", "format": "clickhouse", "table": "game_events" } }""", "game_events", null)]
    [InlineData("""{ "collector": { "endpoint": "http://127.0.0.1:8123/", "format": "clickhouse", "table": "e; DROP TABLE x" } }""", null, "collector.table")]
    [InlineData("""{ "collector": { "endpoint": "http://127.0.0.1:8123/", "format": "parquet" } }""", null, "collector.format")]
    [InlineData("""{ "collector": { "endpoint": "http://writer:pw@127.0.0.1:8123/", "format": "clickhouse" } }""", null, "must not carry a user")]
    [InlineData("""{ "collector": { "endpoint": "http://127.0.0.1:8123/", "format": "clickhouse", "user": "w", "passwordVariable": "UNSET_VARIABLE" } }""", null, "UNSET_VARIABLE")]
    public void ClickHouse_settings_name_a_plain_table_and_keep_credentials_out_of_the_address(string file, string? table, string? refusal)
    {
        string path = _folder.File("analytics.db");
        File.WriteAllText(_folder.File(CollectorSettings.FileName), file);
        var warnings = new List<string>();
        // The lookup answers null for every variable, so the UNSET_VARIABLE case does not depend
        // on the machine's environment.
        CollectorSettings? settings = CollectorSettings.Load(path, warnings.Add, _ => null);
        if (refusal != null)
        {
            Assert.Null(settings);
            Assert.Contains(refusal, Assert.Single(warnings));
            // Matters for the writer:pw@ case: the warning about credentials in the address must
            // not repeat them.
            Assert.DoesNotContain("pw@", warnings[0]);
            return;
        }
        Assert.Empty(warnings);
        Assert.Equal(CollectorFormat.ClickHouse, settings!.Format);
        Assert.Equal(table, settings.Table);
        // The insert travels in the query string with its spaces escaped: game_events gives
        // query=INSERT%20INTO%20game_events%20FORMAT%20JSONEachRow.
        Assert.Equal($"http://127.0.0.1:8123/?query=INSERT%20INTO%20{table}%20FORMAT%20JSONEachRow", settings.PostUri.AbsoluteUri);
    }

    [Fact]
    public void A_password_from_the_environment_is_used_and_never_shown()
    {
        string path = _folder.File("analytics.db");
        File.WriteAllText(_folder.File(CollectorSettings.FileName),
            """{ "collector": { "endpoint": "https://store.example:8443/?database=game", "format": "clickhouse", "user": "writer", "passwordVariable": "PW" } }""");
        CollectorSettings settings = CollectorSettings.Load(path, w => Assert.Fail(w), name => name == "PW" ? "hunter2" : null)!;
        Assert.Equal("writer", settings.Credentials!.User);
        // Where keeps scheme, host and port only; the path and the ?database=game part are
        // dropped.
        Assert.Equal("https://store.example:8443", settings.Where);
        Assert.DoesNotContain("hunter2", settings.ToString());
        // A query already in the endpoint is kept, and the insert is joined to it with &.
        Assert.StartsWith("https://store.example:8443/?database=game&query=INSERT", settings.PostUri.AbsoluteUri);
    }

    [Theory]
    [InlineData("events")]
    [InlineData("gearrun.events")]
    public void The_store_refuses_a_table_name_that_would_change_its_queries(string good)
    {
        // Nothing needs to listen on this port, as FunnelSql only builds text.
        using var store = new ClickHouseStore(new Uri("http://127.0.0.1:1/"), good);
        Assert.Contains($"FROM {good} FINAL", store.FunnelSql(null, null));
        // Placed after FROM, this suffix would add a condition and turn the rest of the line,
        // FINAL included, into a comment. The constructor throws, so no store with such a name
        // exists.
        Assert.Throws<ArgumentException>(() => new ClickHouseStore(new Uri("http://127.0.0.1:1/"), good + " WHERE 1=1 --"));
    }
}
