/*
 * Checks that a log hands each line, with its level, to the sinks it was built with, and that
 * switching it off silences it. Two sinks are exercised: one keeps lines in memory for tests to
 * search, the other writes them to a pair of text writers. Every test builds its own log and
 * sinks, so nothing is shared, and output is read back once the calls return.
 */
namespace GearRun.Engine.Tests;

public class LogTests
{
    [Fact]
    public void Lines_reach_every_sink_with_their_level_until_the_log_is_switched_off()
    {
        var first = new CaptureLogSink();
        var second = new CaptureLogSink();
        var log = new Log(first, second);

        log.Info("a");
        log.Warning("b");
        log.Error("c");
        log.Enabled = false;
        log.Info("x");
        log.Warning("y");
        log.Error("z");

        LogLine[] expected = [new(LogLevel.Info, "a"), new(LogLevel.Warning, "b"), new(LogLevel.Error, "c")];
        Assert.Equal(expected, first.Lines);
        Assert.Equal(expected, second.Lines);
    }

    [Fact]
    public void Capture_matches_whole_lines_and_optionally_the_level()
    {
        var capture = new CaptureLogSink();
        var log = new Log(capture);
        log.Error("AI control needs navmesh agent to move!");

        Assert.True(capture.Contains("AI control needs navmesh agent to move!"));
        Assert.True(capture.Contains("AI control needs navmesh agent to move!", LogLevel.Error));
        Assert.False(capture.Contains("AI control needs navmesh agent to move!", LogLevel.Info));
        // A line that starts with the searched text is not enough: the whole text has to be equal.
        Assert.False(capture.Contains("AI control"));

        capture.Clear();
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void Console_sink_prefixes_the_level_and_sends_problems_to_the_error_stream()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var log = new Log(new ConsoleLogSink(output, error));

        log.Info("started");
        log.Warning("slow");
        log.Error("broken");

        Assert.Equal("[info] started" + Environment.NewLine, output.ToString());
        // Both warnings and errors land in this one writer, in the order they were logged.
        Assert.Equal("[warning] slow" + Environment.NewLine + "[error] broken" + Environment.NewLine, error.ToString());
    }

    [Theory]
    [InlineData("<color='green'>Level started: 1</color>", "Level started: 1")]
    [InlineData("<b>STRONG</b> and <size=50%>small</size>", "STRONG and small")]
    [InlineData("a < b, and <nonsense> stays", "a < b, and <nonsense> stays")]
    [InlineData("no markup", "no markup")]
    public void Console_lines_carry_no_rich_text_tags(string text, string shown)
    {
        var output = new StringWriter();
        // One writer stands for both streams, so the text is found whichever one the sink picks.
        new Log(new ConsoleLogSink(output, output)).Info(text);
        Assert.Equal("[info] " + shown + Environment.NewLine, output.ToString());
    }
}
