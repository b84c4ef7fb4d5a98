namespace GearRun.Engine;

/// <summary>
/// Info lines go to standard output, warnings and errors to standard error, as plain text: rich-text tags, which
/// some lines carry for the screen, are left out. The writers are looked up on every line unless given, so a
/// redirected console is honoured.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter? _output;
    private readonly TextWriter? _error;

    public ConsoleLogSink(TextWriter? output = null, TextWriter? error = null)
    {
        _output = output;
        _error = error;
    }

    public void Write(LogLine line)
    {
        string text = RichText.Plain(line.Text);
        switch (line.Level)
        {
            case LogLevel.Info:
                (_output ?? Console.Out).WriteLine("[info] " + text);
                break;
            case LogLevel.Warning:
                (_error ?? Console.Error).WriteLine("[warning] " + text);
                break;
            default:
                (_error ?? Console.Error).WriteLine("[error] " + text);
                break;
        }
    }
}
