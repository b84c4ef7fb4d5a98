/*
 * Reports a level's start or finish to the given outbox services, with a null result marking a
 * start, then sends at once.
 */
using GearRun.Engine;

namespace GearRun.Outbox.Tests;

/// <summary>Reports the way the game's level analytics do: an event, its progression, a send.</summary>
internal static class Levels
{
    public static void Start(OutboxServices sdk, int level) => Report(sdk, level, null);

    public static void Finish(OutboxServices sdk, int level, bool win) => Report(sdk, level, win ? "win" : "lose");

    private static void Report(OutboxServices sdk, int level, string? result)
    {
        // Insertion order matters: the tests compare the parameters as JSON text, with
        // level_number before result.
        var data = new OrderedDictionary<string, object?> { ["level_number"] = level };
        if (result != null) data["result"] = result;
        sdk.Report(result == null ? "level_start" : "level_finish", data);
        sdk.AddProgressionEvent(result == null ? ProgressionStatus.Start : result == "win" ? ProgressionStatus.Complete : ProgressionStatus.Fail, $"level -{level:D4}");
        sdk.Send();
    }
}
