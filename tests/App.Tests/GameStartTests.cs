/*
 * Covers the way from parsed options to a running world: which scene a level number means, where
 * the preferences are kept, and what a headless run prints and returns. The start tests use scenes
 * without objects, since only their names and order matter. The preference tests reopen the same
 * file several times, each time as a fresh start of the game would, to see what really reached the
 * disk.
 */
using GearRun.Engine;
using GearRun.Game.Menus;

namespace GearRun.App.Tests;

public sealed class GameStartTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gearrun-start").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static ISceneSource Empty(string name) => new CodeScene(name, _ => { });

    /// <summary>
    /// With a boot scene at index 0 a level's number is its index; without one it is one more.
    /// Three scenes therefore hold levels 1 and 2 or levels 1 to 3, and any number past the end
    /// gives null. The rows differ only in the first scene's name, which is how the boot scene is
    /// recognised.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1)]
    [InlineData(true, 2, 2)]
    [InlineData(true, 3, null)]
    [InlineData(false, 1, 0)]
    [InlineData(false, 3, 2)]
    [InlineData(false, 4, null)]
    public void Level_numbers_skip_the_boot_scene_when_there_is_one(bool boot, int level, int? expected)
    {
        using var host = new HeadlessHost();
        host.World.Scenes.SetBuildList([Empty(boot ? "InitialScene" : "Level1"), Empty("LevelA"), Empty("LevelB")]);
        Assert.Equal(expected, GameStart.BuildIndexOfLevel(host.World.Scenes, level));
    }

    [Fact]
    public void Starts_at_build_index_zero_or_at_the_level_asked_for()
    {
        using var host = new HeadlessHost();
        Assert.Null(GameStart.Start(host.World, HostOptions.Parse([]), [Empty("InitialScene"), Empty("Level1")]));
        Assert.Equal("InitialScene", host.Scene.Name);

        // Each start gets a host of its own, so no scene from the one before can satisfy the
        // checks.
        using var direct = new HeadlessHost();
        Assert.Null(GameStart.Start(direct.World, HostOptions.Parse(["--level", "1"]), [Empty("InitialScene"), Empty("Level1")]));
        Assert.Equal("Level1", direct.Scene.Name);
        Assert.Equal(1, direct.Scene.BuildIndex);

        using var missing = new HeadlessHost();
        // Start returns null on success and the reason otherwise. With a single level the text
        // says "level 1 only" instead of a range.
        Assert.Equal("there is no level 2: this build has level 1 only", GameStart.Start(missing.World, HostOptions.Parse(["--level", "2"]), [Empty("InitialScene"), Empty("Level1")]));
    }

    [Fact]
    public void Preferences_live_where_asked_and_reset_progress_forgets_them_but_not_the_settings()
    {
        // The folder "nested" does not exist yet, so saving has to create it.
        string path = Path.Combine(_folder, "nested", "prefs.json");
        Preferences first = GameStart.OpenPreferences(HostOptions.Parse(["--prefs", path]), new Log());
        first.SetInt("curLevelNum", 7);
        first.SetInt(Game.Menus.GameSettings.MusicKey, 0);
        Assert.True(first.Save());
        Assert.True(File.Exists(path));

        Assert.Equal(7, GameStart.OpenPreferences(HostOptions.Parse(["--prefs", path]), new Log()).GetInt("curLevelNum"));
        Assert.False(GameStart.OpenPreferences(HostOptions.Parse(["--prefs", path, "--reset-progress"]), new Log()).HasKey("curLevelNum"));
        // Opened again without --reset-progress: the key is still gone, so the reset was written
        // to the file and not merely applied in memory.
        Preferences after = GameStart.OpenPreferences(HostOptions.Parse(["--prefs", path]), new Log());
        Assert.False(after.HasKey("curLevelNum"));
        // The 0 stored under MusicKey means music off. It outlives the reset, which is what
        // separates a setting from progress.
        Assert.False(Game.Menus.GameSettings.Load(after).MusicOn);
    }

    [Fact]
    public void Headless_runs_the_frames_asked_for_and_saves_the_preferences()
    {
        string path = Path.Combine(_folder, "prefs.json");
        // Puts a coin count in the file first, so its absence after the run shows that
        // --reset-progress took effect on disk.
        Preferences before = GameStart.OpenPreferences(HostOptions.Parse(["--prefs", path]), new Log());
        before.SetInt("CoinCount", 30);
        before.Save();

        var output = new StringWriter();
        int code = HeadlessRunner.Run(HostOptions.Parse(["--headless", "--demo", "--frames", "30", "--seed", "3", "--prefs", path, "--reset-progress"]), output);
        Assert.Equal(0, code);
        Assert.Contains("30 frames headless", output.ToString());
        Assert.Contains("\"Demo\"", output.ToString());
        Assert.False(GameStart.OpenPreferences(HostOptions.Parse(["--prefs", path]), new Log()).HasKey("CoinCount"));
    }

    [Fact]
    public void Headless_with_a_level_outside_the_build_says_the_range_in_one_line_and_exits_with_2()
    {
        var output = new StringWriter();
        // The parser accepts 9, as it cannot know the build; the refusal comes once the demo's
        // single level is known, and still ends with code 2 like a parsing mistake.
        int code = HeadlessRunner.Run(HostOptions.Parse(["--headless", "--demo", "--frames", "1", "--level", "9", "--prefs", Path.Combine(_folder, "p.json")]), output);
        Assert.Equal(2, code);
        Assert.Equal("GearRun: there is no level 9: this build has level 1 only; run with --help for the options" + Environment.NewLine, output.ToString());
    }
}
