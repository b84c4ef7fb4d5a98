namespace GearRun.Engine;

/// <summary>Keeps every line in memory so tests can read what was logged.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogLine> _lines = new();

    public IReadOnlyList<LogLine> Lines => _lines;

    public void Write(LogLine line) => _lines.Add(line);

    public void Clear() => _lines.Clear();

    /// <summary>
    /// True when a line with exactly this text was logged (at <paramref name="level"/>, when given). Exact, not
    /// substring, so a test for one message is not satisfied by a longer one that merely contains it.
    /// </summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var line in _lines)
        {
            if (line.Text == text && (level is null || line.Level == level))
            {
                return true;
            }
        }

        return false;
    }
}
