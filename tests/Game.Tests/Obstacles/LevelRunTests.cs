using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Game.Obstacles;
using GearRun.Game.Tests.Levels;
using GearRun.Libs.Animation;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Obstacles;

/// <summary>The shipped levels, run headless by a runner that keeps to a lane chosen by distance along the track.</summary>
public class LevelRunTests
{
    private static HeadlessHost Load(int level) => ShippedLevels.Load(level);

    /// <summary>Runs level 1 keeping to the lane of the last waypoint passed, until the level is decided.</summary>
    private static (FXUIController Hud, RunnerCharacterControl Runner, HeadlessHost Host) Run(params (float FromZ, float X)[] lanes)
    {
        HeadlessHost host = Load(1);
        var runner = host.World.FindFirst<RunnerCharacterControl>()!;
        FXUIController hud = FXUIController.Instance!;
        host.Press(new Vector2(540, 1500));
        host.Step();
        for (int frame = 0; frame < 60 * 40 && !hud.IsLevelOver && !hud.IsGameOver; frame++)
        {
            Vector3 at = runner.Transform.Position;
            float x = 0f;
            foreach (var (fromZ, laneX) in lanes)
                if (at.Z >= fromZ) x = laneX;
            host.KeyUp(Key.LeftArrow);
            host.KeyUp(Key.RightArrow);
            if (x - at.X < -0.3f) host.KeyDown(Key.LeftArrow);
            else if (x - at.X > 0.3f) host.KeyDown(Key.RightArrow);
            host.Step();
        }
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
        return (hud, runner, host);
    }

    [Fact]
    public void Down_the_centre_line_the_runner_dies_weak_at_the_first_barrier()
    {
        var (hud, runner, host) = Run();
        using (host)
        {
            Assert.True(hud.IsGameOver);
            Assert.False(hud.IsFallenPlayer);
            Assert.InRange(runner.Transform.Position.Z, 49f, 52f);
        }
    }

    [Fact]
    public void Missing_the_bridge_over_the_gap_is_a_fall()
    {
        // Along the left wall past the barrier and the hammer, over to the right before the glove, then left of the bridge.
        var (hud, runner, host) = Run((0f, -4f), (96f, 2.5f), (118f, -2.5f));
        using (host)
        {
            Assert.True(hud.IsGameOver, $"at {runner.Transform.Position}");
            Assert.True(hud.IsFallenPlayer);
            Assert.InRange(runner.Transform.Position.Z, 138f, 150f);
        }
    }

    [Fact]
    public void A_runner_caught_on_the_far_edge_of_a_gap_below_the_road_has_fallen()
    {
        // Where a runner that slipped off the bridge's left side at its far end comes to hang: feet a quarter of a
        // metre under the road, the body against the road's front face.
        using HeadlessHost host = Load(1);
        var runner = host.World.FindFirst<RunnerCharacterControl>()!;
        FXUIController hud = FXUIController.Instance!;
        host.Press(new Vector2(540, 1500));
        host.Step(30);
        runner.Transform.Position = new Vector3(1.02f, -0.25f, 147.6f);
        host.Step(60);
        Assert.True(hud.IsGameOver, $"at {runner.Transform.Position}");
        Assert.True(hud.IsFallenPlayer);
    }

    [Fact]
    public void A_rival_that_drops_into_the_fall_zone_is_out_of_the_race_and_the_players_level_goes_on()
    {
        // Level 2 races three rivals over the fall zone under the whole level.
        using HeadlessHost host = Load(2);
        FXUIController hud = FXUIController.Instance!;
        var runners = new List<RunnerCharacterControl>();
        host.World.FindAll(runners);
        RunnerCharacterControl player = runners.Single(r => r.SceneObject.CompareTag("Player"));
        RunnerCharacterControl rival = runners.First(r => r != player);
        host.Press(new Vector2(540, 1500));
        host.Step(60);

        // Off the road beside it, as a rival landing short of a jump would be.
        rival.Transform.Position = new Vector3(20f, -2f, rival.Transform.Position.Z);
        float playerZ = player.Transform.Position.Z;
        host.Step(3);
        Assert.True(rival.IsOutOfRace, $"{rival.Name} at {rival.Transform.Position}, on a path {rival.IsOnPath}, layer {rival.SceneObject.Layer}");
        Assert.False(hud.IsGameOver || hud.IsLevelOver);
        Assert.True(rival.SceneObject.ActiveSelf); // it falls on for a moment

        host.Step((int)(RunnerCharacterControl.OutOfRaceSeconds * 60) + 5);
        Assert.False(rival.SceneObject.ActiveSelf);
        Assert.False(hud.IsGameOver || hud.IsLevelOver);
        Assert.True(player.Transform.Position.Z > playerZ + 5f, $"the player stopped at {player.Transform.Position}");
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);

        // The player in the same zone still loses the level.
        player.Transform.Position = new Vector3(20f, -2f, player.Transform.Position.Z);
        host.Step(3);
        Assert.True(hud.IsGameOver && hud.IsFallenPlayer);
    }

    [Fact]
    public void Every_brick_wall_holds_at_least_thirty_bricks()
    {
        int seen = 0;
        for (int level = 1; level <= 3; level++)
        {
            using HeadlessHost host = Load(level);
            var walls = new List<RedWall>();
            host.World.FindAll(walls);
            seen += walls.Count;
            Assert.All(walls, wall => Assert.True(wall.BrickCount >= 30, $"level {level}, {wall.Name}: {wall.BrickCount} bricks"));
        }
        Assert.True(seen > 0, "no level has a brick wall");
    }
}
