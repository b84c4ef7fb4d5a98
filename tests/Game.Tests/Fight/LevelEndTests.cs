/*
 * Drives the end of a level in a small built world, from the moment the player crosses the trigger
 * to the start of the battle, and in two tests on to its outcome. A test builds its own FightRig,
 * varied through FightSetup, then calls ReachTheEnd to stop at the trigger or ReachTheBattle to go
 * through the walk as well. From there it steps the host and reads the state of the fighter,
 * camera, HUD and trigger. Checks made straight after ReachTheEnd see the approach still under
 * way, so their place before the next step matters.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Fight;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Fight;

/// <summary>The level-end trigger and the walk to the fight.</summary>
public class LevelEndTests
{
    [Fact]
    public void Reaching_the_trigger_stops_the_run_and_switches_the_HUD_and_camera_to_the_fight()
    {
        using var rig = new FightRig();
        rig.StartRunning();
        rig.ReachTheEnd();

        Assert.False(rig.Runner.IsSlideControllerActive);
        Assert.Equal(BodyConstraints.FreezeAll, rig.Player.GetComponent<RigidBody>()!.Constraints);
        Assert.True(rig.Cam.ShouldFollowLevelEnd);
        Assert.False(rig.Hud.CanComputeShieldActivation);
        Assert.True(rig.Bars.ActiveSelf);
        Assert.True(rig.TapBox.ActiveSelf);
        Assert.True(rig.Fighter.IsApproaching);
        Assert.False(rig.Fighter.IsbattleStarted);

        // The camera is only switched to its new target above; these 360 steps give it time to
        // arrive, and the tolerances allow for a movement that ends close to the spot and not
        // exactly on it.
        rig.Host.Step(60 * 6);
        Assert.True(Vector3.Distance(rig.Cam.Transform.Position, rig.CameraSpot.Position) < 0.01f);
        Assert.True(Rotation.Angle(rig.Cam.Transform.Rotation, rig.CameraSpot.Rotation) < 0.5f);
        Assert.False(rig.TapBox.ActiveSelf); // the hint goes once the character is in place
    }

    [Fact]
    public void The_character_walks_to_the_spot_at_the_enemys_height_and_the_battle_starts_a_second_later()
    {
        // The enemy's height becomes FightHeight, and that is the Y expected of the player on
        // arrival, so 0.3 must turn up in both places.
        using var rig = new FightRig(new FightSetup { EnemyHeight = 0.3f });
        Assert.Equal(0.3f, rig.Fighter.FightHeight, 4);
        rig.ReachTheEnd();
        // Taken after the trigger has fired, so the time measured below is the walk alone and not
        // the run before it.
        float from = rig.Now;
        Assert.Equal(rig.Walk, rig.ClipOf(rig.PlayerAnim));
        rig.Host.RunUntil(() => !rig.Fighter.IsApproaching, 200, "arrival");
        float walked = rig.Now - from;
        FightRig.Near(new Vector3(0, 0.3f, FightRig.SpotZ), rig.Player.Transform.Position);
        // 6 / 5 gives 1.2, so arrival is accepted from 1.2 to 1.3 s. The slack lies on the late
        // side because arrival is noticed on a whole step.
        Assert.InRange(walked, 6f / 5f, 6f / 5f + 0.1f); // 6 m at 5 m/s
        Assert.Equal(30, rig.Bones!.CurrentAmountOfItem);
        Assert.Equal(rig.Idle, rig.ClipOf(rig.PlayerAnim));

        // A tap while the character gets ready does nothing.
        rig.Tap();
        // Short of the one-second wait, so the battle must still be off here; the wait below then
        // has to see it start.
        rig.Host.Step(40);
        Assert.False(rig.Fighter.IsbattleStarted);
        Assert.False(rig.Fighter.IsPlayingFightingAnimation);
        rig.Host.RunUntil(() => rig.Fighter.IsbattleStarted, 30, "the battle");
        // Taking off both the start time and the walk leaves the time since arrival, which has to
        // be about one second.
        Assert.InRange(rig.Now - from - walked, 0.99f, 1.03f);
    }

    [Fact]
    public void The_trigger_fires_once_and_only_for_the_players_character()
    {
        using var rig = new FightRig();
        // Something that is not an entity, and an entity that is not the player (a rival, a worn piece).
        var crate = new SceneObject("Crate", rig.Host.Scene);
        // Without gravity the two bodies stay at the height they are put at, level with the
        // trigger, during the steps that follow.
        crate.AddComponent<RigidBody>().UseGravity = false;
        crate.AddComponent<BoxCollider>();
        var rival = new SceneObject("Rival", rig.Host.Scene);
        rival.AddComponent<RigidBody>().UseGravity = false;
        rival.AddComponent<BoxCollider>();
        rival.AddComponent<CharacterEntity>();
        rig.Host.Step();
        crate.Transform.Position = rival.Transform.Position = new Vector3(0, 1, FightRig.TriggerZ);
        rig.Host.Step(5);
        Assert.False(rig.Trigger.IsTriggerd);
        Assert.True(rig.Runner.IsSlideControllerActive);

        rig.ReachTheEnd();
        rig.Host.Step(30);
        Vector3 walkedTo = rig.Player.Transform.Position;
        // Takes the player back to 3 units before the trigger and then returns it to where it had
        // walked. The steps between let the physics notice, and the walk must still end at the
        // same spot.
        rig.Player.Transform.Position = new Vector3(0, 0, FightRig.TriggerZ - 3f);
        rig.Host.Step(2);
        rig.Player.Transform.Position = walkedTo;
        rig.Host.RunUntil(() => rig.Fighter.IsbattleStarted, 300, "the battle");
        FightRig.Near(new Vector3(0, 0.3f, FightRig.SpotZ), rig.Player.Transform.Position);
    }

    [Fact]
    public void Without_a_fight_spot_the_trigger_says_so_and_the_character_fights_in_front_of_the_enemy()
    {
        using var rig = new FightRig(new FightSetup { FightSpot = false });
        Assert.Contains(rig.Problems, l => l.Level == LogLevel.Error && l.Text.Contains("Level end 'LevelEnd'") && l.Text.Contains("no fight position"));
        rig.ReachTheBattle();
        Vector3 at = rig.Player.Transform.Position;
        // With no spot to walk to, the character stops about 1.8 units short of the enemy.
        Assert.InRange(at.Z, FightRig.EnemyZ - 1.9f, FightRig.EnemyZ - 1.7f);
        rig.TapEvery(0.3f, 10f);
        Assert.True(rig.Hud.IsLevelOver);
    }

    [Fact]
    public void A_player_who_gets_there_with_no_gear_is_told_and_loses_at_the_first_strike()
    {
        using var rig = new FightRig(new FightSetup { WornItems = 0 });
        rig.ReachTheBattle();
        Assert.Contains(rig.Problems, l => l.Text.Contains("Fighter 'Player' reached the level end wearing no gear"));
        // Worn pieces are what gives health, so with none the first strike ends the fight as a
        // loss: IsGameOver is set and IsLevelOver, the mark of a win, is not.
        rig.Tap(); // with no health every tap brings a strike
        rig.Wait(3f);
        Assert.True(rig.Hud.IsGameOver);
        Assert.False(rig.Hud.IsLevelOver);
    }
}
