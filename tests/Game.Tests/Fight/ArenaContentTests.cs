/*
 * Plays the closing fight of three shipped levels from their real content. The test checks the
 * enemy's armour and its place on the ring, gives the player worn gear by hand, moves the player
 * into the level-end trigger and then either taps steadily or does nothing. Tapping must win and
 * idling must lose, and afterwards the scene is checked for where the knocked-off parts lie and
 * for a log without warnings.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Fight;
using GearRun.Game.Items;
using GearRun.Game.Levels;
using GearRun.Game.Tests.Levels;
using GearRun.Libs.Animation;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Fight;

/// <summary>The shipped levels' rings, enemies and fight clips, fought headless.</summary>
public class ArenaContentTests
{
    /// <summary>
    /// Levels 1 and 3 are tapped to a win, while level 2 is left alone to show the loss.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Every_level_ends_in_a_ring_whose_armoured_enemy_is_beaten_by_tapping_or_wins_when_left_alone(int level, bool tap)
    {
        using HeadlessHost host = ShippedLevels.Load(level, settleFrames: 20);

        // The instance belongs to the level just loaded, so it is read after the load.
        EnemyController enemy = EnemyController.Instance!;
        Assert.Equal(40, enemy.TotalBoneParts);
        Assert.Equal(18, enemy.UpperParts.Count);
        var fighter = host.World.FindFirst<LevelEndCharacterController>()!;
        var trigger = host.World.FindFirst<LevelEndTriggerhandler>()!;
        // The enemy stands on its ring, and the runner fights up there with it.
        Assert.True(enemy.Transform.Position.Y > 0.2f);
        // The fighter must have taken its height from the enemy, or it would fight from the ground
        // beside a raised ring.
        Assert.Equal(enemy.Transform.Position.Y, fighter.FightHeight, 4);

        // Twenty pieces worn, as a run that picked some up would arrive.
        var bones = host.World.FindFirst<PlayerBoneControl>()!;
        // Twenty pieces at 0.03 add up to a weight of 0.6.
        for (int i = 0; i < 20; i++)
        {
            var piece = new SceneObject($"Piece{i}", host.Scene) { Layer = GameLayerNames.Layer("WornGear") };
            piece.Transform.SetParent(bones.Transform, keepWorldPose: false);
            // Kinematic bodies with trigger colliders neither fall nor push the runner while worn.
            piece.AddComponent<RigidBody>().IsKinematic = true;
            piece.AddComponent<BoxCollider>().IsTrigger = true;
            BoneItemDetouchHandler h = piece.AddComponent<BoneItemDetouchHandler>().With("_ItemHealthWeight", 0.03f);
            // The piece is given its registry before it is registered there, so the two know each
            // other from the start.
            h.BoneControl = bones;
            bones.AddBnItmDtchHndlr(h);
        }
        // Skips the run by placing the fighter in the trigger; Y is set to 0 because the trigger's
        // own centre may not be at ground level.
        fighter.Transform.Position = trigger.Transform.Position with { Y = 0f };
        host.RunUntil(() => fighter.IsbattleStarted, 300, "the battle");
        float gap = enemy.Transform.Position.Z - fighter.Transform.Position.Z;
        Assert.InRange(gap, 1f, 1.5f);

        FXUIController hud = FXUIController.Instance!;
        // Stops on the first result, or after 900 frames if there is none, in which case the
        // checks below fail.
        for (int frame = 0; frame < 60 * 15 && !hud.IsLevelOver && !hud.IsGameOver; frame++)
        {
            // Pressed on frames 0, 18, 36 and so on and released on the frames between, so each
            // press counts as a new tap.
            if (tap && frame % 18 == 0) host.Press(new Vector2(540, 1200));
            else host.Release();
            host.Step();
        }
        // Both flags are checked, so a fight that ends as won and lost at once would fail.
        Assert.Equal(tap, hud.IsLevelOver);
        Assert.Equal(!tap, hud.IsGameOver);
        // Gives the knocked-off parts time to come down before their positions are judged.
        host.Step(120);
        if (tap)
        {
            Assert.Empty(enemy.AttachedParts);
            // Knocked-off parts come down on the ring, behind the enemy, not through the floor.
            var parts = new List<EnemyBonePart>();
            // Inactive parts are included, so one that has been switched off is still checked for
            // its place.
            host.World.FindAll(parts, includeInactive: true);
            Assert.All(parts, p => Assert.True(p.Transform.Position.Y > 0f && p.Transform.Position.Z > fighter.Transform.Position.Z,
                $"{p.Name} at {p.Transform.Position}"));
        }
        Assert.DoesNotContain(host.LogLines, l => l.Level is LogLevel.Warning or LogLevel.Error);
    }
}
