/*
 * Tests the pause menu, the settings panel and the stored settings as a player meets them. A test
 * builds a PauseRig, drives it with keys and clicks, and reads the clock, the panels, the run's
 * counters, the audio system or the preferences. Those about storage pass in their own
 * Preferences, so values can be checked directly or handed to a second rig as if the game were
 * started again. The damaged-settings test needs no scene and works on GameSettings and
 * Preferences alone.
 */
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Menus;

namespace GearRun.Game.Tests.Levels;

public class PauseTests
{
    [Fact]
    public void Esc_stops_game_time_and_what_waits_on_it_not_real_time_and_resuming_goes_on_where_it_stopped()
    {
        using var rig = new PauseRig();
        GameTime time = rig.Host.World.Time;
        // Not 1, so resuming has to restore the scale it found; a resume that just set 1 would
        // fail below.
        time.TimeScale = 0.5f;
        rig.Host.Step(30);

        rig.PressKey(Key.Escape);
        // Read after the key's two frames, when the pause already holds, so from here game time
        // must not move.
        float gameTime = time.TimeSinceStart;
        int gameTicks = rig.Run.GameTicks, realTicks = rig.Run.RealTicks;
        Assert.True(rig.Menu.IsPaused);
        Assert.True(rig.PausePanel.ActiveSelf);
        Assert.False(rig.Pause.SceneObject.ActiveSelf);
        rig.Host.Step(120);
        Assert.Equal(0f, time.TimeScale);
        Assert.Equal(gameTime, time.TimeSinceStart, 4);
        Assert.Equal(gameTicks, rig.Run.GameTicks);
        Assert.True(rig.Run.RealTicks >= realTicks + 3);

        rig.PressKey(Key.Escape);
        Assert.False(rig.Menu.IsPaused);
        Assert.False(rig.PausePanel.ActiveSelf);
        Assert.Equal(0.5f, time.TimeScale);
        rig.Host.Step(60);
        Assert.True(rig.Run.GameTicks > gameTicks);
    }

    [Fact]
    public void The_pause_button_and_the_panel_keep_their_presses_from_the_run()
    {
        using var rig = new PauseRig();
        rig.Click(rig.Pause);
        Assert.True(rig.Menu.IsPaused);
        // A tap on the bare panel, away from its buttons, has to be kept from the run too.
        rig.Host.Tap(PauseRig.Free);
        rig.Click(rig.Resume);
        Assert.False(rig.Menu.IsPaused);
        Assert.Equal(0, rig.Run.Presses);

        // The same spot reaches the run once the panel has gone, so the zero above is not just a
        // counter that fails to count.
        rig.Host.Tap(PauseRig.Free);
        Assert.Equal(1, rig.Run.Presses);
    }

    [Fact]
    public void Losing_focus_pauses_and_restart_reloads_the_level_with_time_running()
    {
        using var rig = new PauseRig();
        Scene level = rig.Host.Scene;
        rig.Host.Input.HasFocus = false;
        rig.Host.Step();
        Assert.True(rig.Menu.IsPaused);

        rig.Host.Input.HasFocus = true;
        rig.Click(rig.Restart);
        // The reload runs BuildLevel again, so the Menu read below is the new level's.
        rig.Host.Step();
        Assert.NotSame(level, rig.Host.Scene);
        Assert.Equal("Level1", rig.Host.Scene.Name);
        Assert.Equal(1f, rig.Host.World.Time.TimeScale);
        Assert.False(rig.Menu.IsPaused);
    }

    [Fact]
    public void Settings_are_stored_heard_at_once_and_applied_at_the_next_start()
    {
        var prefs = new Preferences(new MemoryPreferenceStore());
        using (var rig = new PauseRig(prefs))
        {
            rig.PressKey(Key.Escape);
            rig.Click(rig.OpenSettings);
            Assert.True(rig.Settings.IsOpen);
            Assert.False(rig.PausePanel.ActiveSelf);

            rig.Click(rig.Music);
            rig.Click(rig.VolumeUp);
            rig.Click(rig.VolumeUp);
            rig.Click(rig.VolumeUp);
            // Read while the settings panel is still open: a change must take effect on the press,
            // not on closing.
            AudioSystem audio = rig.Host.World.GetSystem<AudioSystem>();
            Assert.False(audio.MusicOn);
            Assert.Equal(1f, audio.Volume);
            Assert.Equal("MUSIC: OFF", rig.MusicLabel.Text);
            Assert.Equal("VOLUME 100%", rig.VolumeLabel.Text);

            // With the settings open, Esc goes back one step to the pause panel and does not
            // resume the game.
            rig.PressKey(Key.Escape);
            Assert.False(rig.Settings.IsOpen);
            Assert.True(rig.PausePanel.ActiveSelf);
        }

        // The same Preferences in a new host with no button pressed: the audio state can come only
        // from the stored settings being applied at start-up.
        using var again = new PauseRig(prefs);
        AudioSystem fresh = again.Host.World.GetSystem<AudioSystem>();
        Assert.False(fresh.MusicOn);
        Assert.True(fresh.EffectsOn);
        Assert.Equal(new GameSettings(true, false, 1f), GameSettings.Load(prefs));
    }

    [Fact]
    public void Reset_progress_asks_first_then_forgets_levels_and_coins_but_keeps_the_settings()
    {
        var prefs = new Preferences(new MemoryPreferenceStore());
        using var rig = new PauseRig(prefs);
        LevelManagerV2.LoadNextLevel();
        rig.Host.Step(3);
        prefs.SetInt(FXUIController.CoinCountKey, 42);
        Assert.Equal("Level2", rig.Host.Scene.Name);

        rig.PressKey(Key.Escape);
        rig.Click(rig.OpenSettings);
        // Turned off from its default of on, so the last assert can tell kept settings from reset
        // ones.
        rig.Click(rig.Effects);
        rig.Click(rig.Reset);
        Assert.True(rig.ConfirmPanel.ActiveSelf);
        rig.Click(rig.No);
        Assert.False(rig.ConfirmPanel.ActiveSelf);
        Assert.Equal(42, prefs.GetInt(FXUIController.CoinCountKey));

        rig.Click(rig.Reset);
        rig.Click(rig.Yes);
        rig.Host.Step(2);
        Assert.Equal("Level1", rig.Host.Scene.Name);
        Assert.Equal(1, LevelManagerV2.CurLevelNum);
        Assert.Equal(1f, rig.Host.World.Time.TimeScale);
        Assert.False(prefs.HasKey(FXUIController.CoinCountKey));
        // Level 2 had stored 3 under this key. A removed key passes as well, through the default
        // of 2.
        Assert.Equal(2, prefs.GetInt("nextLevelNum", 2));
        Assert.False(GameSettings.Load(prefs).EffectsOn);
    }

    /// <summary>
    /// A null stands for a missing key. The others hold a wrong type, a number out of range or NaN;
    /// the last is the int 1, which lies in range but is not the float that volume is saved as.
    /// </summary>
    public static TheoryData<string, object?> DamagedSettings => new()
    {
        { GameSettings.EffectsKey, null },
        { GameSettings.EffectsKey, 7 },
        { GameSettings.MusicKey, "off" },
        { GameSettings.MusicKey, 0.5f },
        { GameSettings.VolumeKey, float.NaN },
        { GameSettings.VolumeKey, 2.5f },
        { GameSettings.VolumeKey, -1f },
        { GameSettings.VolumeKey, 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedSettings))]
    public void A_missing_or_damaged_setting_reads_as_its_default_and_the_others_are_kept(string key, object? stored)
    {
        var prefs = new Preferences(new MemoryPreferenceStore());
        // Both switches are saved as the opposite of their defaults, so one that fell back differs
        // from one that was kept.
        new GameSettings(false, false, 0.3f).Save(prefs);
        prefs.DeleteKey(key);
        // The boxed value's type picks the setter, so the store gets the damaged type as it
        // stands; null matches no case and leaves the key deleted.
        switch (stored)
        {
            case int i: prefs.SetInt(key, i); break;
            case float f: prefs.SetFloat(key, f); break;
            case string s: prefs.SetString(key, s); break;
        }

        GameSettings read = GameSettings.Load(prefs);
        GameSettings expected = key switch
        {
            GameSettings.EffectsKey => new GameSettings(GameSettings.Default.EffectsOn, false, 0.3f),
            GameSettings.MusicKey => new GameSettings(false, GameSettings.Default.MusicOn, 0.3f),
            _ => new GameSettings(false, false, GameSettings.Default.Volume),
        };
        Assert.Equal(expected, read);
    }
}
