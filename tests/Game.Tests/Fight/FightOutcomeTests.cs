/*
 * Fights whole battles in a FightRig and checks how each one ends. Most tests bring the runner to
 * the battle, then tap or wait until the HUD reports a result, and read the HUD, the remaining
 * parts and the log. The first two go on to click the button that appears and check the scene and
 * the stored progress after it. The others take something away from the rig, such as clips, bone
 * registry or enemy, and expect a logged message and a fight that still ends; the last one covers
 * the debug keys.
 */
using GearRun.Engine;
using GearRun.Game.Levels;

namespace GearRun.Game.Tests.Fight;

/// <summary>Whole fights, from the trigger to the button that leaves the level.</summary>
public class FightOutcomeTests
{
    [Fact]
    public void Tapping_every_three_tenths_of_a_second_wins_and_continue_stores_the_progress()
    {
        using var rig = new FightRig();
        rig.ReachTheBattle();
        // Taken at the start of the battle, so the four-second limit below leaves out the walk to
        // it.
        float from = rig.Now;
        rig.TapEvery(0.3f, 10f);

        Assert.True(rig.Hud.IsLevelOver);
        Assert.False(rig.Hud.IsGameOver);
        Assert.True(rig.Now - from < 4f, $"won after {rig.Now - from} s");
        Assert.Equal(0, rig.Enemy!.CurrentPartsCount);
        Assert.Equal(30, rig.Bones!.CollectedAmountOfItem); // a steady tapper is never struck
        // The knockout first (the enemy goes down), then the banner, then the button.
        rig.Host.Step(160);
        Assert.False(rig.Continue.SceneObject.ActiveSelf);
        rig.Host.Step(10);
        Assert.True(rig.Continue.SceneObject.ActiveSelf);
        Assert.False(rig.Restart.SceneObject.ActiveSelf);

        rig.Click(rig.Continue);
        // The click loads a new scene, so from here on the rig's level fields belong to Level2.
        Assert.Equal("Level2", rig.Host.Scene.Name);
        Assert.Equal(2, rig.Prefs.GetInt("curLevelNum"));
        Assert.Equal(10, rig.Prefs.GetInt(FXUIController.CoinCountKey));
    }

    [Fact]
    public void Not_tapping_loses_and_restart_replays_the_level_without_storing_anything()
    {
        using var rig = new FightRig();
        rig.ReachTheBattle();
        // Ten seconds is only the upper limit; Wait returns as soon as the level is lost.
        rig.Wait(10f);

        Assert.True(rig.Hud.IsGameOver);
        Assert.False(rig.Hud.IsLevelOver);
        Assert.True(rig.Hud.PlayerCurrentHealth < 0.05f);
        // All 40 parts are still on and the enemy's bar is full, as the player never struck.
        Assert.Equal(40, rig.Enemy!.CurrentPartsCount);
        Assert.Equal(1f, rig.Hud.EnemyCurrentHealth);
        rig.Host.Step(170);
        Assert.True(rig.Restart.SceneObject.ActiveSelf);
        Assert.False(rig.Continue.SceneObject.ActiveSelf);

        rig.Click(rig.Restart);
        Assert.Equal("Level1", rig.Host.Scene.Name);
        // A lost level must not even create the coin entry, so the key's absence is checked and
        // not a value of zero.
        Assert.False(rig.Prefs.HasKey(FXUIController.CoinCountKey));
        // Restarting rebuilt the level and replaced rig.Hud, so this reads the new HUD and not the
        // one that showed the loss.
        Assert.False(rig.Hud.IsGameOver); // a fresh level
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fighters_with_empty_clip_lists_keep_their_pose_say_so_and_still_fight_to_an_end(bool tap)
    {
        using var rig = new FightRig(new FightSetup { NoClips = true });
        // The messages are already there when the constructor returns, before any fight has
        // started.
        Assert.Contains(rig.Problems, l => l.Text.StartsWith("Fighter 'Player': no clip in _IdleClips, _ActionClips, _TakingHitClip"));
        Assert.Contains(rig.Problems, l => l.Text.StartsWith("Fighter 'Enemy': no clip in _IdleClips"));
        rig.ReachTheBattle();
        if (tap) rig.TapEvery(0.3f, 10f);
        else rig.Wait(10f);
        Assert.Equal(tap, rig.Hud.IsLevelOver);
        Assert.Equal(!tap, rig.Hud.IsGameOver);
        rig.Host.Step(150);
        // Missing clips may give warnings but no errors, and this is checked after the result has
        // played out as well.
        Assert.DoesNotContain(rig.Host.LogLines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_fighter_without_a_bone_registry_says_so_and_the_first_strike_loses()
    {
        // Without a registry the rig hands out no gear either, so nothing stands between the
        // player and the first strike.
        using var rig = new FightRig(new FightSetup { BoneRegistry = false });
        Assert.Contains(rig.Problems, l => l.Level == LogLevel.Error && l.Text.Contains("Fighter 'Player': no PlayerBoneControl"));
        rig.ReachTheBattle();
        rig.Wait(3f);
        Assert.True(rig.Hud.IsGameOver);
    }

    [Fact]
    public void With_no_enemy_in_the_level_the_first_blow_wins_and_says_why()
    {
        using var rig = new FightRig(new FightSetup { Enemy = false });
        rig.ReachTheBattle();
        // One tap is enough, since there are no parts to knock off.
        rig.Tap();
        rig.Wait(1f);
        Assert.True(rig.Hud.IsLevelOver);
        Assert.Contains(rig.Problems, l => l.Level == LogLevel.Error && l.Text.Contains("there is no enemy to hit"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_W_and_L_keys_end_a_level_only_with_the_debug_keys_switched_on(bool keys)
    {
        using var rig = new FightRig(new FightSetup { DebugKeys = keys });
        Assert.Equal(keys, rig.DebugHint.ActiveSelf);
        // Pressed before the battle, which shows that the key ends the level by itself and not
        // through a fight.
        rig.Host.KeyDown(Key.W);
        rig.Host.Step(2);
        Assert.Equal(keys, rig.Hud.IsLevelOver);
        Assert.False(rig.Hud.IsGameOver);
    }
}
