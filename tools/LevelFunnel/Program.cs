/*
 * Parses the arguments, checks them, reads the funnel from the outbox, prints the table and, if
 * asked, saves the chart. Parsing only collects values; apart from unknown options, problems are
 * reported after the loop, before the outbox is opened. The exit code is 0 on success or help and
 * 2 for problems reported through Fail.
 */
using System.Globalization;
using GearRun.Outbox;
using GearRun.Tools.LevelFunnel;

// The level funnel from the analytics outbox: a table in the terminal, and with --png the same as a bar chart.
const string usage =
    """
    Usage: GearRun.Tools.LevelFunnel [options]

      --outbox PATH   the outbox to read (default: the game's, in the user's data folder)
      --since DATE    only events at or after DATE (UTC, e.g. 2026-05-01 or 2026-05-01T12:00)
      --until DATE    only events before DATE
      --png PATH      also draw the funnel as a bar chart
      --help          show this text
    """;

string outbox = FunnelOptions.DefaultOutbox;
string? png = null;
DateTimeOffset? since = null, until = null;
for (int i = 0; i < args.Length; i++)
{
    // Takes the next argument and moves i past it, so the loop does not read it as an option;
    // returns null at the end of the list.
    string? Value() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--outbox": outbox = Value() ?? ""; break;
        case "--png": png = Value(); break;
        case "--since": since = FunnelOptions.Date(Value()); break;
        case "--until": until = FunnelOptions.Date(Value()); break;
        case "--help" or "-h": Console.WriteLine(usage); return 0;
        default: return Fail($"unknown option \"{args[i]}\"");
    }
}
if (outbox.Length == 0) return Fail("--outbox needs a path");
if (args.Contains("--png") && string.IsNullOrWhiteSpace(png)) return Fail("--png needs a path");
// A null date can mean that the option was absent or that its text did not parse, so args is
// searched to tell the two apart.
if ((args.Contains("--since") && since == null) || (args.Contains("--until") && until == null))
    return Fail("--since and --until need a date such as 2026-05-01 or 2026-05-01T12:00 (UTC)");
if (!File.Exists(outbox)) return Fail($"there is no outbox at {outbox} (play a level first, or name one with --outbox)");

List<FunnelRow> funnel;
// Only SQLite errors become a one-line message; other exceptions pass through.
try
{
    funnel = LevelFunnel.Read(outbox, since, until);
}
catch (Microsoft.Data.Sqlite.SqliteException e)
{
    return Fail($"{outbox} cannot be read: {e.Message}");
}

Console.Write(FunnelTable.Format(funnel));
// The table is already printed here, so a failure while drawing does not lose it.
if (png != null)
{
    FunnelChart.Save(funnel, png, FunnelOptions.Describe(outbox, since, until));
    Console.WriteLine("chart: " + Path.GetFullPath(png));
}
return 0;

// Writes to standard error, keeping standard output for results, and returns the exit code so
// callers can report and leave in one statement.
static int Fail(string problem)
{
    Console.Error.WriteLine("LevelFunnel: " + problem);
    return 2;
}
