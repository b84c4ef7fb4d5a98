using System.Text;
using GearRun.Bots;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace GearRun.Game.Tests.Bot;

/// <summary>
/// Gathers every bot run of a test session and prints them as one table when the session ends, so the plain test
/// command shows how each level went (passing tests' own output is otherwise kept quiet).
/// </summary>
public sealed class BotTable(IMessageSink sink) : IDisposable
{
    private readonly List<BotRun> _runs = new();
    private readonly DateTime _started = DateTime.UtcNow;

    public void Add(BotRun run)
    {
        lock (_runs) _runs.Add(run);
    }

    public void Dispose()
    {
        if (_runs.Count == 0) return;
        _runs.Sort((a, b) => a.Style != b.Style ? a.Style.CompareTo(b.Style) : LevelOrder(a.Level).CompareTo(LevelOrder(b.Level)));
        var table = new StringBuilder($"Level bot: {_runs.Count} runs in {(DateTime.UtcNow - _started).TotalSeconds:0.0} s of wall time");
        foreach (BotRun run in _runs) table.Append(Environment.NewLine).Append("  ").Append(run);
        sink.OnMessage(new DiagnosticMessage(table.ToString()));
    }

    private static int LevelOrder(string level) => int.TryParse(level.AsSpan(level.Length - 2).TrimStart("Level"), out int n) ? n : 0;
}
