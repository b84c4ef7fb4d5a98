using System.Globalization;
using System.Net.Http.Headers;
using System.Text;

namespace GearRun.Outbox;

/// <summary>
/// The events of many players in a ClickHouse table, read over its HTTP interface: the level funnel computed on the
/// server, and the table made from the schema that ships with the outbox.
/// </summary>
public sealed class ClickHouseStore : IDisposable
{
    private readonly HttpClient _http;
    private readonly CollectorCredentials? _credentials;

    public ClickHouseStore(Uri endpoint, string table = CollectorSettings.DefaultTable, CollectorCredentials? credentials = null, TimeSpan? timeout = null)
    {
        if (!CollectorSettings.IsTableName(table))
            throw new ArgumentException($"\"{table}\" is not a table name (letters, digits and underscores, as gearrun.events)", nameof(table));
        Endpoint = endpoint;
        Table = table;
        _credentials = credentials;
        _http = new HttpClient { Timeout = timeout ?? TimeSpan.FromMinutes(5) };
    }

    public Uri Endpoint { get; }

    public string Table { get; }

    /// <summary>
    /// The schema for one server ("events.sql"), for <see cref="Table"/>, or for a cluster ("events-cluster.sql"),
    /// whose names (database gearrun, cluster gearrun) a studio edits to its own before running it.
    /// </summary>
    public string Schema(string file = "events.sql")
    {
        using Stream stream = typeof(ClickHouseStore).Assembly.GetManifestResourceStream("GearRun.Outbox.schema." + file)
            ?? throw new ArgumentException($"there is no schema {file}", nameof(file));
        using var reader = new StreamReader(stream);
        string sql = reader.ReadToEnd();
        if (file != "events.sql" || Table == CollectorSettings.DefaultTable) return sql;
        int dot = Table.IndexOf('.');
        string database = dot < 0 ? "default" : Table[..dot];
        return sql.Replace("CREATE DATABASE IF NOT EXISTS gearrun", "CREATE DATABASE IF NOT EXISTS " + database)
            .Replace(CollectorSettings.DefaultTable, dot < 0 ? "default." + Table : Table);
    }

    /// <summary>Makes the database and table of the one-server schema, where they are missing.</summary>
    public void CreateTable()
    {
        foreach (string statement in Statements(Schema())) Execute(statement);
    }

    /// <summary>
    /// The funnel as <see cref="LevelFunnel.Compute"/> counts it from an outbox, in SQL on the server: per level the
    /// sessions that started, won, lost, are still on it, and went on to start the next level. Rows are read with
    /// FINAL, so an event posted twice counts once.
    /// </summary>
    public List<FunnelRow> Funnel(DateTimeOffset? since = null, DateTimeOffset? until = null)
    {
        var funnel = new List<FunnelRow>();
        foreach (string line in Execute(FunnelSql(since, until)).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] cells = line.Split('\t');
            int Cell(int i) => int.Parse(cells[i], NumberStyles.Integer, CultureInfo.InvariantCulture);
            funnel.Add(new FunnelRow(Cell(0), Cell(1), Cell(2), Cell(3), Cell(4), Cell(5)));
        }
        return funnel;
    }

    /// <summary>Runs one statement and returns the server's answer; a refusal is an exception with its first line.</summary>
    public string Execute(string sql)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Endpoint) { Content = new StringContent(sql, Encoding.UTF8, "text/plain") };
        if (_credentials != null) request.Headers.Authorization = _credentials.Header;
        using HttpResponseMessage response = _http.Send(request);
        string body = new StreamReader(response.Content.ReadAsStream(), Encoding.UTF8).ReadToEnd();
        if (!response.IsSuccessStatusCode)
        {
            string first = body.Split('\n', 2)[0].Trim();
            throw new ClickHouseException($"{Endpoint.GetComponents(UriComponents.SchemeAndServer, UriFormat.Unescaped)} refused the query ({(int)response.StatusCode}: {first})");
        }
        return body;
    }

    internal string FunnelSql(DateTimeOffset? since, DateTimeOffset? until)
    {
        // Event times are kept to the second with their milliseconds apart; the bounds compare both, as the outbox does.
        string bounds = "";
        if (since is { } s) bounds += $" AND toUInt64(time) * 1000 + millisecond >= {Millis(s)}";
        if (until is { } u) bounds += $" AND toUInt64(time) * 1000 + millisecond < {Millis(u)}";
        string events =
            $"""
            SELECT visitParamExtractInt(parameters, 'level_number') AS level, session, name,
                   visitParamExtractString(parameters, 'result') AS result
            FROM {Table} FINAL
            WHERE kind = 'event' AND visitParamHas(parameters, 'level_number')
              AND (name = 'level_start' OR (name = 'level_finish' AND result IN ('win', 'lose'))){bounds}
            """;
        return
            $"""
            SELECT level,
                   countIf(s = 1) AS started_sessions,
                   countIf(w = 1) AS won_sessions,
                   countIf(l = 1) AS lost_sessions,
                   countIf(s = 1 AND w = 0) AS still_playing,
                   countIf(s = 1 AND n = 1) AS went_on
            FROM
            (
                SELECT level, session,
                       max(name = 'level_start') AS s,
                       max(name = 'level_finish' AND result = 'win') AS w,
                       max(name = 'level_finish' AND result = 'lose') AS l
                FROM ({events})
                GROUP BY level, session
            )
            ANY LEFT JOIN
            (
                SELECT level - 1 AS level, session, toUInt8(1) AS n
                FROM ({events})
                WHERE name = 'level_start'
                GROUP BY level, session
            ) USING (level, session)
            GROUP BY level
            ORDER BY level
            FORMAT TabSeparated
            """;
    }

    private static long Millis(DateTimeOffset time) => time.ToUnixTimeMilliseconds();

    /// <summary>The statements of a schema file, without its comments.</summary>
    internal static IEnumerable<string> Statements(string sql)
    {
        var kept = new StringBuilder();
        foreach (string line in sql.Split('\n'))
            if (!line.TrimStart().StartsWith("--", StringComparison.Ordinal)) kept.Append(line).Append('\n');
        foreach (string statement in kept.ToString().Split(';'))
            if (statement.Trim().Length > 0) yield return statement.Trim();
    }

    public void Dispose() => _http.Dispose();
}
