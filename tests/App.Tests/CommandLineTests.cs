/*
 * Runs the built game as a child process and judges it from outside, by its exit code and its two
 * output streams. The tests all go through Run, which starts GearRun.dll with the given arguments,
 * points DISPLAY at a screen that is not there and adds a preferences path in a temporary folder.
 * xUnit makes a new instance for each test case, so each case has its own folder, and Dispose
 * deletes it afterwards. Bad arguments and an unreadable replay must stop the process early, while
 * the headless runs must finish with code 0.
 */
using System.Diagnostics;
using GearRun.Engine;

namespace GearRun.App.Tests;

/// <summary>The built game started with mistakes on its command line: one line each, before the display or the sound.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gearrun-command-line-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Counts the levels of the shipped build list, so the expected message follows the content
    /// when levels are added. The boot scene holds index 0 and is no level, hence the minus one: a
    /// list of eleven scenes gives levels 1 to 10.
    /// </summary>
    private static int Levels()
    {
        var library = new ContentLibrary(ContentFolder.Find()!, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies()));
        return library.LoadBuildList().Count - 1;
    }

    /// <summary>
    /// Pairs a command line with the words expected straight after "GearRun: ". The -h and --help
    /// row shows that both spellings count as one option, reported under its long name.
    /// </summary>
    public static TheoryData<string[], string> Mistakes => new()
    {
        { ["--bogus"], "unknown option \"--bogus\"" },
        { ["--level", "two"], "--level needs a whole number of at least 1, not \"two\"" },
        { ["--level", "99"], $"there is no level 99: this build has levels 1 to {Levels()}" },
        { ["--level", "2", "--level=3"], "--level is given twice" },
        { ["--headless", "-h", "--help"], "--help is given twice" },
        { ["--debug-keys", "--debug-keys"], "--debug-keys is given twice" },
        { ["--headless", "--uncapped"], "--uncapped is for the window" },
        { ["--headless", "--frame-log", "f.csv"], "--frame-log times the window's frames" },
        { ["--headless", "--until-result"], "--until-result ends a run the scripted player plays" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_is_one_line_with_the_way_to_the_options_and_comes_before_the_display_and_the_sound(string[] args, string problem)
    {
        // No display to reach: were the display asked first, its line would come instead.
        (int code, string output, string error) = Run(args, display: ":77");
        // Exit code 2 marks a command line that cannot be used; content that does not load ends
        // with 1 instead.
        Assert.Equal(2, code);
        Assert.Equal("", output);
        string line = error.TrimEnd('\n');
        Assert.DoesNotContain('\n', line);
        Assert.StartsWith($"GearRun: {problem}", line);
        Assert.EndsWith("; run with --help for the options", line);
    }

    [Fact]
    public void A_replay_that_cannot_be_played_is_told_before_the_display_is_looked_at()
    {
        string path = Path.Combine(_folder, "notes.replay");
        File.WriteAllText(path, "not a replay");
        (int code, string output, string error) = Run(["--replay", path], display: ":77");
        Assert.Equal(2, code);
        // The two streams are joined because the test does not mind which one carries the line.
        // The comparison is exact, so the hint about --help must be absent here.
        Assert.Equal($"GearRun: {path} is not a GearRun replay", (output + error).TrimEnd('\n'));
    }

    [Fact]
    public void A_headless_run_says_nothing_of_sound_and_its_console_carries_no_rich_text_tags()
    {
        (int code, string output, string error) = Run(["--headless", "--frames", "30"], display: ":77");
        // The error stream serves as the failure message, so a run that ends badly shows its own
        // reason in the test report.
        Assert.True(code == 0, error);
        Assert.DoesNotContain("audio", output);
        Assert.Contains("Level started: 1", output);
        Assert.DoesNotContain("<color", output + error);
    }

    [Fact]
    public void A_level_played_until_its_result_ends_there_and_says_how_fast_it_played()
    {
        (int code, string output, string error) = Run(["--headless", "--level", "1", "--seed", "1", "--autoplay", "--until-result", "--analytics", Path.Combine(_folder, "a.db")], display: ":77");
        Assert.True(code == 0, error);
        // Either outcome is accepted, as the test is about stopping at the result and reporting
        // the times, not about who wins.
        Assert.Matches("GearRun: \"Level1\" (won|lost), [0-9.]+ s of game time from the start tap to the result, played in [0-9.]+ s \\([0-9]+x real time\\); [0-9.]+ s since the game started \\([0-9]+x\\)", output);
        Assert.Contains("1 levels played", output);
        Assert.DoesNotContain("Level started: 2", output); // it quit at the result, before the next level
    }

    private (int Code, string Output, string Error) Run(string[] args, string display)
    {
        // The dotnet command line sets DOTNET_HOST_PATH for the processes it starts; using it runs
        // the game on the same host as the tests, with "dotnet" from the search path as the
        // fallback. UseShellExecute must stay false, or neither the redirected streams nor the
        // changed environment would be allowed.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "GearRun.dll"));
        foreach (string arg in args) start.ArgumentList.Add(arg);
        // Added to every run so that it uses a preferences file in the test's folder rather than
        // the player's default one.
        start.ArgumentList.Add("--prefs");
        start.ArgumentList.Add(Path.Combine(_folder, "prefs.json"));
        using Process game = Process.Start(start)!;
        // Both reads start before the wait. A child that fills a pipe nobody reads blocks on its
        // next write, and waiting for its exit first could then hang until the timeout.
        Task<string> output = game.StandardOutput.ReadToEndAsync(), error = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000), "the game did not end");
        return (game.ExitCode, output.Result, error.Result);
    }
}
