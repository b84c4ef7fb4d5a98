/*
 * Checks how level starts, wins and losses reach the analytics services, by playing a small build
 * in a headless world and reading back what an in-memory SDK recorded. Each test boots a host,
 * steps it or lets game time pass, drives the level manager or the SDK manager, then compares the
 * recorded calls, whose order matters. Level reports come by two routes: the analytics control,
 * which follows the level manager, and the SDK manager's own event methods. The components are
 * reached through statics such as SDKManager.Instance, while the recorder is fetched from each
 * host's own world.
 */
using GearRun.Engine;
using GearRun.Game.Analytics;
using GearRun.Game.Levels;

namespace GearRun.Game.Tests.Analytics;

public class AnalyticsTests
{
    /// <summary>A boot scene carrying the level manager and the analytics components, and three empty levels.</summary>
    private static HeadlessHost Boot(bool withControl = true)
    {
        var host = new HeadlessHost().WithGameLayers();
        // The boot scene takes build index 0, so each level's index equals its number: Level2 is
        // index 2.
        var build = new List<ISceneSource>
        {
            new CodeScene(LevelManagerV2.BootSceneName, scene =>
            {
                var manager = new SceneObject("LevelManager", scene).AddComponent<LevelManagerV2>();
                new SceneObject("SDKManager", scene).AddComponent<SDKManager>();
                // Tests that compare the whole call list leave the control out, because its level
                // reports would mix with the manager's calls.
                if (withControl) new SceneObject("Analytics", scene).AddComponent<SDKAnalyticsControl>().With("man", manager);
            }),
        };
        for (int i = 1; i <= 3; i++) build.Add(new CodeScene($"Level{i}", _ => { }));
        host.World.Scenes.SetBuildList(build);
        host.LoadBuildIndex(0);
        return host;
    }

    private static MemorySdk Sdk(HeadlessHost host) => host.World.GetSystem<SdkServices>().Memory;

    /// <summary>Steps until the game time has moved on by so many seconds.</summary>
    private static void Wait(HeadlessHost host, float seconds)
    {
        // Kept in double, and compared with a small tolerance, so that rounding in the summed
        // frame times does not cost an extra frame.
        double until = host.World.Time.TimeSinceStartPrecise + seconds;
        host.RunUntil(() => host.World.Time.TimeSinceStartPrecise >= until - 1e-6, 1000, $"{seconds} s of game time");
    }

    [Fact]
    public void A_level_start_is_reported_after_its_scene_loaded_and_a_finish_at_once()
    {
        using var host = Boot();
        MemorySdk sdk = Sdk(host);
        host.Step();
        Assert.DoesNotContain(sdk.Calls, c => c.StartsWith("report", StringComparison.Ordinal));
        Wait(host, 0.2f);
        // The manager's start-up calls share this recorder, so they are filtered out to leave only
        // the level report.
        Assert.Equal(["report level_start level_number=1", "progression Start level -0001", "send"],
            sdk.Calls.Where(c => !c.StartsWith("social", StringComparison.Ordinal) && !c.StartsWith("progression initialise", StringComparison.Ordinal)));

        sdk.Calls.Clear();
        host.World.Log.Enabled = true; // the level manager silences the log once the run has started
        LevelManagerV2.LoadNextLevel();
        // No step comes between the load request and this check, so the finish must be reported
        // inside the call itself.
        Assert.Equal(["report level_finish level_number=1,result=win", "progression Complete level -0001", "send"], sdk.Calls);
        host.Step();
        Assert.Equal(2, host.Scene.BuildIndex);
        // The new scene is already in, yet the count is still the finish's three calls: the start
        // report is waiting out its delay.
        Assert.Equal(3, sdk.Calls.Count);
        Wait(host, 0.2f);
        Assert.Equal("report level_start level_number=2", sdk.Calls[3]);

        LevelManagerV2.ReloadThisLevel();
        Assert.Equal("report level_finish level_number=2,result=lose", sdk.Calls[^3]);
        Assert.Equal("progression Fail level -0002", sdk.Calls[^2]);
        // Only the last eight lines count. "Level started: 2" precedes its key line because it is
        // logged at the load, while the keys are logged with the delayed report.
        string[] lines = host.LogLines.Select(l => l.Text).ToArray();
        Assert.Equal(
        [
            "Key: level_number, Value: 1", "Key: result, Value: win", "<color='green'>Level 1 completed with score: 0</color>",
            "<color='green'>Level started: 2</color>", "Key: level_number, Value: 2",
            "Key: level_number, Value: 2", "Key: result, Value: lose", "<color='green'>Level 2 failed with score: 0</color>",
        ], lines[^8..]);
        // Clearing Calls leaves Sent alone, so level 1's start is still the first of the four
        // events.
        Assert.Equal(["level_start", "level_finish", "level_start", "level_finish"], sdk.Sent.Select(e => e.Name));
    }

    [Fact]
    public void While_game_time_stands_still_the_start_report_waits_but_its_log_line_does_not()
    {
        using var host = Boot();
        MemorySdk sdk = Sdk(host);
        // Lets level 1's delayed start report go out before time is stopped.
        Wait(host, 0.5f);
        host.World.Log.Enabled = true;
        host.World.Time.TimeScale = 0f;
        LevelManagerV2.LoadNextLevel();
        Assert.Contains(host.LogLines, l => l.Text == "<color='green'>Level started: 2</color>");
        // Frames are counted here because Wait measures game time, which would never arrive at a
        // time scale of zero.
        host.Step(120);
        Assert.DoesNotContain("report level_start level_number=2", sdk.Calls);
        host.World.Time.TimeScale = 1f;
        Wait(host, 0.2f);
        Assert.Contains("report level_start level_number=2", sdk.Calls);
    }

    /// <summary>
    /// Padding only widens: 7 becomes 0007 and 00007, while 123456 is longer than both widths and
    /// passes uncut. The dash is part of the text, not a minus sign.
    /// </summary>
    [Theory]
    [InlineData(7, "level -0007", "00007")]
    [InlineData(12345, "level -12345", "12345")]
    [InlineData(123456, "level -123456", "123456")]
    public void Level_numbers_are_padded_to_four_digits_for_the_control_and_five_for_the_manager(int level, string control, string manager)
    {
        using var host = Boot();
        // The manager ignores level events until its first frame has initialised analytics, so
        // this step must come before them.
        host.Step();
        var levels = host.World.FindFirst<LevelManagerV2>()!;
        MemorySdk sdk = Sdk(host);
        // Raising the event directly allows level numbers that the three-level build does not
        // have.
        levels.OnReloadLevel!.Invoke(level);
        Assert.Contains($"progression Fail {control}", sdk.Calls);
        SDKManager.Instance.levelStartEvent(level);
        SDKManager.Instance.levelCompleteEvent(level);
        SDKManager.Instance.levelFailedEvent(level);
        string version = host.World.GetSystem<SdkServices>().ApplicationVersion;
        Assert.Equal([$"progression Start {version} {manager}", $"progression Complete {version} {manager}", $"progression Fail {version} {manager}"], sdk.Calls[^3..]);
    }

    [Fact]
    public void The_manager_starts_game_analytics_before_the_first_frame_and_social_a_tenth_of_a_second_later()
    {
        using var host = Boot(withControl: false);
        MemorySdk sdk = Sdk(host);
        // Sent too early, this event is dropped rather than queued: after the step below, only the
        // initialise call is recorded.
        SDKManager.Instance.levelStartEvent(1);
        Assert.False(SDKManager.Instance.AnalyticsInitialized);
        Assert.Empty(sdk.Calls);

        host.Step();
        Assert.True(SDKManager.Instance.AnalyticsInitialized);
        Assert.Equal(["progression initialise"], sdk.Calls);
        // The two waits straddle the tenth of a second: nothing new at 0.08 s, both social calls
        // by 0.11 s.
        Wait(host, 0.08f);
        Assert.Single(sdk.Calls);
        Wait(host, 0.03f);
        Assert.Equal(["progression initialise", "social initialise", "social activate"], sdk.Calls);
    }

    [Fact]
    public void The_manager_is_made_when_missing_and_a_later_copy_removes_itself()
    {
        using var host = new HeadlessHost().WithGameLayers();
        host.Load("Level", _ => { });
        // The loaded scene is empty, so reading Instance has to create the manager; it lives in
        // the persistent scene and so outlasts the next load.
        SDKManager first = SDKManager.Instance;
        Assert.Equal("SDKManager", first.SceneObject.Name);
        Assert.Same(host.World.Scenes.PersistentScene, first.SceneObject.Scene);
        host.Step();
        Assert.True(first.AnalyticsInitialized);

        int collections = GC.CollectionCount(GC.MaxGeneration);
        SceneObject? copy = null;
        host.Load("Next", scene => copy = new SceneObject("Copy", scene).AddComponent<SDKManager>().SceneObject);
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > collections); // the unload of "Level" collected
        // No step follows the load, so the copy must already have removed itself by the time Load
        // returns.
        Assert.True(copy!.IsDestroyed);
        Assert.Same(first, SDKManager.Instance);
        Assert.False(first.IsDestroyed);
    }
}
