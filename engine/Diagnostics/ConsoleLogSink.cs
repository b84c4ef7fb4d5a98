namespace GearRun.Engine;

/// <summary>
/// Info lines go to standard output, warnings and errors to standard error. The writers are looked up on every
/// line unless given, so a redirected console is honoured.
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
        switch (line.Level)
        {
            case LogLevel.Info:
                (_output ?? Console.Out).WriteLine("[info] " + line.Text);
                break;
            case LogLevel.Warning:
                (_error ?? Console.Error).WriteLine("[warning] " + line.Text);
                break;
            default:
                (_error ?? Console.Error).WriteLine("[error] " + line.Text);
                break;
        }
    }
}
