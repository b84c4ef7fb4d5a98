namespace GearRun.Engine;

/// <summary>
/// The game's logger. Switching <see cref="Enabled"/> off silences every level: the level manager turns it off
/// once a run has started, and nothing may slip through after that.
/// </summary>
public sealed class Log
{
    public Log(params ILogSink[] sinks)
    {
        Sinks = new List<ILogSink>(sinks);
    }

    public bool Enabled { get; set; } = true;

    public List<ILogSink> Sinks { get; }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        if (!Enabled)
        {
            return;
        }

        var line = new LogLine(level, text);
        // Indexed so a sink that adds or removes sinks while writing does not break the loop.
        for (int i = 0; i < Sinks.Count; i++)
        {
            Sinks[i].Write(line);
        }
    }
}
