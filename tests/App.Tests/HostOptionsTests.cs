/*
 * Checks the command line parser on its own, with no world, window or file involved. Parse reports
 * a mistake through the Error property of the options it returns, so each test looks there first:
 * null means the line was accepted, and any text is the reason for the refusal. The rows cover
 * single options, their values and the pairs that exclude each other.
 */
namespace GearRun.App.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Reads_every_option_in_both_spellings()
    {
        // Mixes the two ways to give a value, as the next argument and after an equals sign. The
        // equals form also carries a negative seed.
        HostOptions o = HostOptions.Parse(["--level", "3", "--seed=-7", "--frames", "240", "--screenshot", "out/shot.png",
            "--prefs=/tmp/p.json", "--reset-progress", "--debug-keys", "--uncapped"]);

        Assert.Null(o.Error);
        Assert.Equal(3, o.Level);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(240, o.Frames);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal("/tmp/p.json", o.PrefsPath);
        Assert.True(o.ResetProgress);
        Assert.True(o.DebugKeys);
        Assert.True(o.Uncapped);
        Assert.False(o.Headless);
        Assert.False(o.Help);
    }

    [Fact]
    public void Nothing_given_means_defaults()
    {
        HostOptions o = HostOptions.Parse([]);
        Assert.Null(o.Error);
        // Null stands for "not given", which keeps an absent number apart from any number a player
        // could type.
        Assert.Null(o.Level);
        Assert.Null(o.Seed);
        Assert.Null(o.Frames);
        Assert.Null(o.PrefsPath);
        Assert.EndsWith(Path.Combine("GearRun", "prefs.json"), HostOptions.DefaultPrefsPath);
    }

    /// <summary>
    /// The rows fall into groups: unknown words, missing or empty values, numbers out of range, a
    /// value given to a plain switch, options that cannot go together, and repeats. The frame count
    /// 99999999999 is more than an int can hold (2147483647), so overflow must be refused and not
    /// wrap round. "--seed" followed by "--headless" shows that an option's name is not taken as a
    /// value.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("level")]
    [InlineData("--level")]
    [InlineData("--level", "0")]
    [InlineData("--level", "two")]
    [InlineData("--level", "1.5")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--seed", "--headless")]
    [InlineData("--screenshot")]
    [InlineData("--prefs=")]
    [InlineData("--headless=yes")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--replay", "a.replay", "--record", "b.replay")]
    [InlineData("--replay", "a.replay", "--level", "2")]
    [InlineData("--watch", "--record", "b.replay")]
    [InlineData("--headless", "--uncapped")]
    [InlineData("--edit")]
    [InlineData("--edit", "0")]
    [InlineData("--edit", "new")]
    [InlineData("--edit", "new", "../Level1")]
    [InlineData("--edit", "new", "2fast")]
    [InlineData("--edit", "2", "--headless")]
    [InlineData("--edit", "2", "--level", "3")]
    [InlineData("--edit", "2", "--watch")]
    [InlineData("--template-pictures")]
    [InlineData("--seed", "1", "--seed=2")]
    [InlineData("--headless", "--headless")]
    [InlineData("-h", "--help")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        HostOptions o = HostOptions.Parse(args);
        // Only the presence of a reason is checked here, so the wording can change without
        // touching these rows.
        Assert.False(string.IsNullOrWhiteSpace(o.Error));
    }

    /// <summary>
    /// The arguments are wrapped in an array because further parameters follow them. One of number
    /// and name is set and the other stays null. Digits and underscores are fine inside a name, as
    /// in Snow_2, while the refused rows above show that it may not start with a digit or contain a
    /// path.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--edit", "4" }, 4, null)]
    [InlineData(new[] { "--edit=4" }, 4, null)]
    [InlineData(new[] { "--edit", "new", "Canyon" }, null, "Canyon")]
    [InlineData(new[] { "--edit", "new", "Snow_2" }, null, "Snow_2")]
    public void The_editor_opens_a_level_by_number_or_makes_one_by_name(string[] args, int? level, string? name)
    {
        HostOptions o = HostOptions.Parse(args);
        Assert.Null(o.Error);
        Assert.True(o.Edit);
        Assert.Equal(level, o.EditLevel);
        Assert.Equal(name, o.EditNewName);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_is_recognised(string arg) => Assert.True(HostOptions.Parse([arg]).Help);

    [Fact]
    public void Usage_names_every_option()
    {
        foreach (string name in new[] { "--level", "--seed", "--headless", "--frames", "--screenshot", "--prefs", "--reset-progress", "--debug-keys", "--demo", "--autoplay", "--until-result", "--uncapped", "--edit", "--template-pictures", "--help" })
            Assert.Contains(name, HostOptions.Usage);
    }
}
