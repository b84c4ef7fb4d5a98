/*
 * Turns stored level events into one FunnelRow per level. Read loads the rows through
 * OutboxDatabase and passes them to Compute, which needs no database itself. Compute makes two
 * passes: the first uses TryLevel to sort session ids into sets by level and outcome, the second
 * turns set sizes and overlaps into counts.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace GearRun.Outbox;

/// <summary>How many sessions started, won and lost each level, from the outbox's "level_start" and "level_finish" events.</summary>
public static class LevelFunnel
{
    public static List<FunnelRow> Read(string outboxPath, DateTimeOffset? since = null, DateTimeOffset? until = null)
    {
        using SqliteConnection reader = OutboxDatabase.OpenReader(outboxPath);
        return Compute(OutboxDatabase.ReadAll(reader, since, until));
    }

    /// <summary>Rows in the order they were written; rows other than level events are passed over.</summary>
    public static List<FunnelRow> Compute(IEnumerable<OutboxRow> rows)
    {
        // Sets of session ids, so a session that loses level 2 three times adds one to Lost, not
        // three.
        var started = new Dictionary<int, HashSet<string>>();
        var won = new Dictionary<int, HashSet<string>>();
        var lost = new Dictionary<int, HashSet<string>>();
        foreach (OutboxRow row in rows)
        {
            if (row.Kind != OutboxKinds.Event || !TryLevel(row.Parameters, out int level, out string? result)) continue;
            // A level_finish whose result is missing or neither win nor lose maps to null and
            // counts nowhere.
            Dictionary<int, HashSet<string>>? into = row.Name switch
            {
                "level_start" => started,
                "level_finish" when result == "win" => won,
                "level_finish" when result == "lose" => lost,
                _ => null,
            };
            if (into == null) continue;
            if (!into.TryGetValue(level, out HashSet<string>? sessions)) into[level] = sessions = new HashSet<string>();
            sessions.Add(row.Session);
        }

        // Joining the keys of all three keeps a level whose start lies before the time range but
        // whose finish is inside it; its row has Started 0.
        var levels = new SortedSet<int>(started.Keys);
        levels.UnionWith(won.Keys);
        levels.UnionWith(lost.Keys);
        var funnel = new List<FunnelRow>(levels.Count);
        foreach (int level in levels)
        {
            HashSet<string> s = started.GetValueOrDefault(level) ?? [];
            HashSet<string> w = won.GetValueOrDefault(level) ?? [];
            HashSet<string> l = lost.GetValueOrDefault(level) ?? [];
            HashSet<string> next = started.GetValueOrDefault(level + 1) ?? [];
            int stillPlaying = 0, wentOn = 0;
            foreach (string session in s)
            {
                // Only sessions in s are tested, so a win without a start among the rows raises
                // Won but not this count.
                if (!w.Contains(session)) stillPlaying++;
                if (next.Contains(session)) wentOn++;
            }
            funnel.Add(new FunnelRow(level, s.Count, w.Count, l.Count, stillPlaying, wentOn));
        }
        return funnel;
    }

    /// <summary>
    /// False for text that is not JSON or a level_number that is absent or no int; a missing result
    /// still gives true.
    /// </summary>
    private static bool TryLevel(string parameters, out int level, out string? result)
    {
        level = 0;
        result = null;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(parameters);
            if (!doc.RootElement.TryGetProperty("level_number", out JsonElement n) || !n.TryGetInt32(out level)) return false;
            if (doc.RootElement.TryGetProperty("result", out JsonElement r) && r.ValueKind == JsonValueKind.String) result = r.GetString();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
