/*
 * Checks how LevelManagerV2 walks through a build list: which level comes next, what is stored,
 * which events fire and how fast frames pass. Boot makes a headless host with an optional boot
 * scene and empty levels; a test loads an index, steps the host and reads the static counters, the
 * build index and the preference store. A real number is the build index plus one, so behind a
 * boot scene the first level is shown as 1 but is real number 2. The counters are static and throw
 * without a live manager, so a scene holding one must load first.
 */
using GearRun.Engine;
using GearRun.Game.Levels;

namespace GearRun.Game.Tests.Levels;

public class LevelManagerTests
{
    /// <summary>A boot scene with a level manager at index 0 and <paramref name="levels"/> level scenes after it.</summary>
    private static HeadlessHost Boot(int levels, Preferences? prefs = null, bool randomAfterDone = false, Action<LevelManagerV2>? wire = null, bool withBoot = true)
    {
        var host = new HeadlessHost(preferences: prefs).WithGameLayers();
        var build = new List<ISceneSource>();
        if (withBoot)
        {
            build.Add(new CodeScene(LevelManagerV2.BootSceneName, scene =>
            {
                var manager = new SceneObject("LevelManager", scene).AddComponent<LevelManagerV2>()
                    .With("loadRandomlyAfterDone", randomAfterDone);
                // Runs while the boot scene is being built, early enough for a listener added here
                // to hear the first level start.
                wire?.Invoke(manager);
            }));
        }
        // Names count from 1 in both shapes, but Level1 sits at index 1 behind a boot scene and at
        // index 0 without one, which shifts the shown numbers against the build indexes.
        for (int i = 1; i <= levels; i++) build.Add(new CodeScene($"Level{i}", _ => { }));
        host.World.Scenes.SetBuildList(build);
        return host;
    }

    private static (int cur, int curReal, int next, int nextReal) Counters()
        => (LevelManagerV2.CurLevelNum, LevelManagerV2.CurRealLevelNum, LevelManagerV2.NextLevelNum, LevelManagerV2.NextRealLevelNum);

    [Fact]
    public void The_worked_progression_through_a_build_of_six_scenes()
    {
        var store = new MemoryPreferenceStore();
        using var host = Boot(5, new Preferences(store));
        host.LoadBuildIndex(0);
        host.Step();
        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.Equal((1, 2, 2, 3), Counters());
        // Starting up stores just the current real number; the other three keys appear in this run
        // once a level is advanced.
        Assert.Equal(["curRealLevelNum"], store.Load().Keys);

        LevelManagerV2.LoadNextLevel();
        host.Step();
        Assert.Equal((2, 3, 3, 4), Counters());
        Assert.Equal(2, host.Scene.BuildIndex);

        for (int i = 0; i < 3; i++) { LevelManagerV2.LoadNextLevel(); host.Step(); }
        Assert.Equal((5, 6, 6, 2), Counters()); // 7 overflows the build and goes back to real level 2
        Assert.Equal(5, host.Scene.BuildIndex);

        LevelManagerV2.LoadNextLevel();
        host.Step();
        // The shown number goes on to 6 while the real one wraps to 2, so the first level's scene
        // is played again as level 6.
        Assert.Equal((6, 2, 7, 3), Counters());
        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.Equal(6, host.World.Preferences.GetInt("curLevelNum"));
        Assert.Equal(2, host.World.Preferences.GetInt("curRealLevelNum"));
    }

    [Fact]
    public void The_four_counters_of_a_step_reach_the_store_together_in_one_write_before_the_load()
    {
        var store = new CountingStore();
        using var host = Boot(3, new Preferences(store));
        host.LoadBuildIndex(0);
        host.Step();
        int before = store.Writes;

        LevelManagerV2.LoadNextLevel();

        // Asserted before the host steps: the write belongs to the LoadNextLevel call itself and
        // does not wait for the scene change or the frame's end.
        Assert.Equal(before + 1, store.Writes);
        Assert.Equal(new[] { 2, 3, 3, 4 }, new[] { "curLevelNum", "curRealLevelNum", "nextLevelNum", "nextRealLevelNum" }.Select(k => (int)store.Load()[k]));
        host.Step();
        Assert.Equal(before + 1, store.Writes); // nothing else changed, so the frame's end writes nothing more
    }

    /// <summary>
    /// Passes everything through to a memory store and counts the writes, since the values alone
    /// can't show whether the four counters arrived in one write or in four.
    /// </summary>
    private sealed class CountingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        public int Writes { get; private set; }

        public IReadOnlyDictionary<string, object> Load() => _inner.Load();

        public void Write(IReadOnlyDictionary<string, object> values)
        {
            Writes++;
            _inner.Write(values);
        }
    }

    /// <summary>
    /// Real number 1 is the boot scene itself and 0 is no scene. Both must be raised to 2, which is
    /// index 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_stored_real_number_at_or_below_the_boot_scene_still_loads_the_first_level(int stored)
    {
        var prefs = new Preferences(new MemoryPreferenceStore());
        prefs.SetInt("curRealLevelNum", stored);
        using var host = Boot(3, prefs);
        host.LoadBuildIndex(0);
        host.Step();
        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.Equal(2, LevelManagerV2.CurRealLevelNum);
    }

    [Fact]
    public void A_stored_real_number_past_the_build_loads_a_level_that_exists()
    {
        var prefs = new Preferences(new MemoryPreferenceStore());
        // Boot and three levels make 4 the highest real number; 40 falls back to 2, where an
        // overflowing next level goes too.
        prefs.SetInt("curRealLevelNum", 40);
        using var host = Boot(3, prefs);
        host.LoadBuildIndex(0);
        host.Step();
        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.Equal(2, LevelManagerV2.CurRealLevelNum);
    }

    [Fact]
    public void The_random_mode_never_picks_the_boot_scene_or_the_level_being_left()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            var prefs = new Preferences(new MemoryPreferenceStore());
            prefs.SetInt("curRealLevelNum", 4); // the third of four levels
            using var host = Boot(4, prefs, randomAfterDone: true);
            host.World.Random.Seed(seed);
            host.LoadBuildIndex(0);
            host.Step();
            Assert.Equal(3, host.Scene.BuildIndex);
            LevelManagerV2.LoadNextLevel(); // to the last level; the draw for after it is made now, leaving index 3
            host.Step();
            Assert.Equal(4, host.Scene.BuildIndex);
            LevelManagerV2.LoadNextLevel();
            host.Step();
            seen.Add(host.Scene.BuildIndex);
        }
        // Checks both ways: indexes 0 and 3 never come up over the 40 seeds, and 1, 2 and 4 each
        // do. Index 4 is allowed, so the last level may play twice running, because the draw was
        // made while index 3 was the level being left.
        Assert.Equal([1, 2, 4], seen.Order());
    }

    [Fact]
    public void The_random_mode_with_a_single_level_falls_back_to_real_level_two()
    {
        using var host = Boot(1, randomAfterDone: true);
        host.LoadBuildIndex(0);
        host.Step();
        // Index 1 is both the only level and the one being left, so nothing is left to draw from
        // and the choice falls back to 2. The same scene then loads again under shown number 2.
        Assert.Equal(2, LevelManagerV2.NextRealLevelNum);
        LevelManagerV2.LoadNextLevel();
        host.Step();
        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.Equal(2, LevelManagerV2.CurLevelNum);
    }

    [Fact]
    public void Events_fire_in_order_and_reload_changes_nothing_stored()
    {
        var events = new List<string>();
        var store = new MemoryPreferenceStore();
        using var host = Boot(3, new Preferences(store), wire: m =>
        {
            // Listeners added in the boot scene must still hear events from later levels, so the
            // manager has to outlive the scene it was made in.
            m.OnStartLevel = new EditorEvent<int>();
            m.OnStartLevel.AddListener(n => events.Add($"start {n}"));
            m.OnCompleteLevel = new EditorEvent<int>();
            m.OnCompleteLevel.AddListener(n => events.Add($"complete {n}"));
            m.OnReloadLevel = new EditorEvent<int>();
            m.OnReloadLevel.AddListener(n => events.Add($"reload {n}"));
        });
        host.LoadBuildIndex(0);
        host.Step();
        LevelManagerV2.LoadNextLevel();
        host.Step();
        var before = store.Load().ToDictionary();
        var counters = Counters();

        LevelManagerV2.ReloadThisLevel();
        host.Step();
        Assert.Equal(["start 1", "complete 1", "start 2", "reload 2"], events);
        Assert.Equal(counters, Counters());
        Assert.Equal(before, store.Load().ToDictionary());
        Assert.Equal(2, host.Scene.BuildIndex);
    }

    [Fact]
    public void A_completed_level_is_reported_only_once_the_next_levels_counters_are_on_disk()
    {
        var store = new MemoryPreferenceStore();
        object? storedWhenReported = null;
        using var host = Boot(3, new Preferences(store), wire: m =>
        {
            m.OnCompleteLevel = new EditorEvent<int>();
            // The store is read inside the listener, so the value caught is the one on record when
            // completion is reported; reading it after the call could not prove the order.
            m.OnCompleteLevel.AddListener(_ => storedWhenReported = store.Load().GetValueOrDefault("curLevelNum"));
        });
        host.LoadBuildIndex(0);
        host.Step();
        LevelManagerV2.LoadNextLevel();

        Assert.Equal(2, storedWhenReported);
    }

    /// <summary>
    /// Real is the index plus one in both cases. Shown leaves out the boot scene: index 3 behind
    /// one gives shown 3 and real 4, while index 2 without one gives 3 and 3.
    /// </summary>
    [Theory]
    [InlineData(true, 3, 3, 4)]
    [InlineData(false, 2, 3, 3)]
    public void A_level_opened_directly_derives_and_stores_its_numbers(bool withBoot, int index, int shown, int real)
    {
        var store = new MemoryPreferenceStore();
        using var host = Boot(4, new Preferences(store), withBoot: withBoot);
        // The level scene carries its own manager, as designers do for testing.
        var build = host.World.Scenes.BuildList.ToList();
        string name = build[index].Name;
        build[index] = new CodeScene(name, scene => new SceneObject("LevelManager", scene).AddComponent<LevelManagerV2>());
        host.World.Scenes.SetBuildList(build);
        host.LoadBuildIndex(index);
        host.Step();
        Assert.Equal(index, host.Scene.BuildIndex);
        Assert.Equal(shown, LevelManagerV2.CurLevelNum);
        Assert.Equal(real, LevelManagerV2.CurRealLevelNum);
        Assert.Equal(4, store.Load().Count);
        Assert.Equal(real, (int)store.Load()["curRealLevelNum"]);
    }

    [Fact]
    public void Static_operations_before_start_up_throw_and_a_second_manager_removes_itself()
    {
        // No host exists yet in this test, so this also needs earlier tests to have left no live
        // manager in the static state.
        var e = Assert.Throws<InvalidOperationException>(() => LevelManagerV2.CurLevelNum);
        Assert.Equal("Can not use level manager features because it has not been initialized!", e.Message);
        Assert.Throws<InvalidOperationException>(LevelManagerV2.LoadNextLevel);

        using var host = Boot(2);
        host.LoadBuildIndex(0);
        host.Step();
        LevelManagerV2 first = LevelManagerV2.Instance;
        var second = new SceneObject("Second").AddComponent<LevelManagerV2>();
        // Asserted without a step: the duplicate is destroyed while it is being added.
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, LevelManagerV2.Instance);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(30f)]
    public void Pacing_holds_the_designer_frame_rate_on_the_real_time_clock(float fps)
    {
        using var host = Boot(2, wire: m => m.With("fps", fps));
        host.LoadBuildIndex(0);
        double start = host.Clock.Now;
        host.Step(120);
        // 120 frames take 2 s at 60 and 4 s at 30. The target frame rate below reads 60 in both
        // cases, so the designer's rate does not show up there.
        Assert.Equal(120 / fps, host.Clock.Now - start, 2);
        Assert.False(host.World.Log.Enabled);
        Assert.Equal(60, host.World.Time.TargetFrameRate);
        Assert.Equal(0, host.World.Time.VSyncCount);
    }
}
