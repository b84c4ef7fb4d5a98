/*
 * Turns the command line into locals, checks them, and then takes one of two paths to the same
 * list of funnel rows. With --clickhouse the rows come from a ClickHouseStore, otherwise
 * LevelFunnel reads them from a local outbox file. Both paths also set the source text, so the
 * printing and the chart at the end need not know which one ran. A problem found along the way
 * ends the run through Fail with exit code 2; help, the schema and a finished funnel end it with
 * 0.
 */
using GearRun.Outbox;
using GearRun.Tools.LevelFunnel;

// The level funnel from the analytics outbox, or from every player's events in a ClickHouse table: a table in the
// terminal, and with --png the same as a bar chart.
const string usage =
    """
    Usage: GearRun.Tools.LevelFunnel [options]

      --outbox PATH        the outbox to read (default: the game's, in the user's data folder)
      --clickhouse URL     read every player's events from a ClickHouse server's HTTP interface instead
                           (e.g. http://127.0.0.1:8123/); the funnel is computed there
      --table T            the ClickHouse table (default: gearrun.events)
      --user U             the ClickHouse user; the password is read from GEARRUN_CLICKHOUSE_PASSWORD
      --create-table       make the ClickHouse database and table (the one-server schema) where missing, then go on
      --print-schema KIND  print the ClickHouse schema, KIND "server" (one server) or "cluster", and stop
      --since DATE         only events at or after DATE (UTC, e.g. 2026-05-01 or 2026-05-01T12:00)
      --until DATE         only events before DATE
      --png PATH           also draw the funnel as a bar chart
      --help               show this text
    """;

string outbox = FunnelOptions.DefaultOutbox;
string? png = null, clickhouse = null, table = CollectorSettings.DefaultTable, user = null, schema = null;
bool createTable = false;
DateTimeOffset? since = null, until = null;
// Remembers which options appeared, because some locals can't tell: since is null both when
// --since is absent and when its date can't be read.
var given = new HashSet<string>();
for (int i = 0; i < args.Length; i++)
{
    // Takes the next argument whatever it looks like and moves i past it, so "--png --since" makes
    // "--since" the path. Gives null when nothing follows.
    string? Value() => i + 1 < args.Length ? args[++i] : null;
    if (args[i].StartsWith("--", StringComparison.Ordinal) && !given.Add(args[i])) return Fail($"{args[i]} is given twice");
    switch (args[i])
    {
        // A missing value becomes "" rather than null, so the checks below reject it; for
        // clickhouse, user and schema, null means the option wasn't given.
        case "--outbox": outbox = Value() ?? ""; break;
        case "--clickhouse": clickhouse = Value() ?? ""; break;
        case "--table": table = Value() ?? ""; break;
        case "--user": user = Value() ?? ""; break;
        case "--create-table": createTable = true; break;
        case "--print-schema": schema = Value() ?? ""; break;
        case "--png": png = Value(); break;
        case "--since": since = FunnelOptions.Date(Value()); break;
        case "--until": until = FunnelOptions.Date(Value()); break;
        case "--help" or "-h": Console.WriteLine(usage); return 0;
        default: return Fail($"unknown option \"{args[i]}\"");
    }
}
if (outbox.Length == 0) return Fail("--outbox needs a path");
if (given.Contains("--png") && string.IsNullOrWhiteSpace(png)) return Fail("--png needs a path");
if ((given.Contains("--since") && since == null) || (given.Contains("--until") && until == null))
    return Fail("--since and --until need a date such as 2026-05-01 or 2026-05-01T12:00 (UTC)");
if (!CollectorSettings.IsTableName(table)) return Fail($"--table needs a table name such as gearrun.events, not \"{table}\"");
// Comes before a source is chosen, so printing the schema needs neither --clickhouse nor an
// existing outbox.
if (schema != null)
{
    if (schema is not ("server" or "cluster")) return Fail("--print-schema needs \"server\" or \"cluster\"");
    using var printer = new ClickHouseStore(new Uri("http://127.0.0.1/"), table);
    Console.Write(printer.Schema(schema == "server" ? "events.sql" : "events-cluster.sql"));
    return 0;
}

List<FunnelRow> funnel;
string source;
if (clickhouse != null)
{
    if (!Uri.TryCreate(clickhouse, UriKind.Absolute, out Uri? endpoint) || (endpoint.Scheme != Uri.UriSchemeHttp && endpoint.Scheme != Uri.UriSchemeHttps) || endpoint.UserInfo.Length > 0)
        return Fail("--clickhouse needs the server's http:// or https:// address, without a user or password in it");
    if (user is { Length: 0 }) return Fail("--user needs a name");
    if (given.Contains("--outbox")) return Fail("--outbox and --clickhouse are two sources; give one");
    // Without --user the password variable is not read at all.
    CollectorCredentials? credentials = user == null ? null : new CollectorCredentials(user, Environment.GetEnvironmentVariable("GEARRUN_CLICKHOUSE_PASSWORD") ?? "");
    using var store = new ClickHouseStore(endpoint, table, credentials);
    source = $"{table} at {endpoint.GetComponents(UriComponents.SchemeAndServer, UriFormat.Unescaped)}";
    try
    {
        // Must precede the query, which may need the table on a first run.
        if (createTable)
        {
            store.CreateTable();
            Console.WriteLine($"table {table} is ready");
        }
        funnel = store.Funnel(since, until);
    }
    catch (Exception e) when (e is ClickHouseException or HttpRequestException or TaskCanceledException)
    {
        // Network errors and HttpClient timeouts, which arrive as TaskCanceledException, get the
        // source named in front.
        return Fail(e is ClickHouseException ? e.Message : $"{source} cannot be reached: {e.Message}");
    }
}
else
{
    // table has a default, so only given shows whether the user named one.
    if (createTable || user != null || given.Contains("--table")) return Fail("--create-table, --table and --user go with --clickhouse");
    if (!File.Exists(outbox)) return Fail($"there is no outbox at {outbox} (play a level first, or name one with --outbox)");
    source = Path.GetFileName(outbox);
    try
    {
        funnel = LevelFunnel.Read(outbox, since, until);
    }
    catch (Microsoft.Data.Sqlite.SqliteException e)
    {
        return Fail($"{outbox} cannot be read: {e.Message}");
    }
}

Console.Write(FunnelTable.Format(funnel));
if (png != null)
{
    // The dates only label the chart here; the rows were already filtered when read.
    FunnelChart.Save(funnel, png, FunnelOptions.Describe(source, since, until));
    Console.WriteLine("chart: " + Path.GetFullPath(png));
}
return 0;

// Returns the exit code so callers can write "return Fail(...)", and uses stderr to keep problems
// out of redirected output.
static int Fail(string problem)
{
    Console.Error.WriteLine("LevelFunnel: " + problem);
    return 2;
}
