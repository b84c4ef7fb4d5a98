using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Character;
using GearRun.Game.Fight;
using GearRun.Game.Items;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Game.Tests.Levels;
using GearRun.Libs.Animation;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Items;

/// <summary>The real levels, run headless: steering for the gear makes the runner strong, ignoring it leaves it weak and dead.</summary>
public class GearLevelTests
{
    /// <summary>Runs a level to its end; with <paramref name="steer"/> the runner heads for the nearest gear ahead.</summary>
    private static (PlayerPowerState State, int Worn, bool Won) Run(int level, bool steer)
    {
        using HeadlessHost host = ShippedLevels.Load(level);
        var runner = host.World.FindFirst<RunnerCharacterControl>()!;
        var bones = host.World.FindFirst<PlayerBoneControl>()!;
        var gear = new List<Pickable>();
        host.World.FindAll(gear);
        var end = host.World.FindFirst<LevelEndTriggerhandler>()!;

        host.Press(new Vector2(540, 1500));
        host.Step();
        FXUIController hud = FXUIController.Instance!;
        for (int frame = 0; frame < 60 * 40 && !end.IsTriggerd && !hud.IsGameOver; frame++)
        {
            host.KeyUp(Key.LeftArrow);
            host.KeyUp(Key.RightArrow);
            if (steer && NearestAhead(gear, runner.Transform.Position) is { } target)
            {
                float dx = target.X - runner.Transform.Position.X;
                if (dx < -0.3f) host.KeyDown(Key.LeftArrow);
                else if (dx > 0.3f) host.KeyDown(Key.RightArrow);
            }
            host.Step();
        }
        Assert.True(end.IsTriggerd || hud.IsGameOver, "the run came to the level end or ended before it");
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
        return (host.World.FindFirst<CharacterAnimationControl>()!.PowerState, bones.CollectedAmountOfItem, end.IsTriggerd);
    }

    private static Vector3? NearestAhead(List<Pickable> gear, Vector3 at)
    {
        Vector3? best = null;
        for (int i = 0; i < gear.Count; i++)
        {
            if (gear[i].Collected) continue;
            Vector3 p = gear[i].Transform.Position;
            if (p.Z < at.Z + 1f || p.Z > at.Z + 25f) continue;
            if (best == null || p.Z < best.Value.Z) best = p;
        }
        return best;
    }

    // Level 1 stands its obstacles on the centre line; levels 2 and 3 teach jumps, paths and rivals, with a few
    // barriers beside the gear of their home straights.
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void A_run_that_steers_for_the_gear_ends_strong_and_one_that_ignores_it_ends_weak(int level, bool obstaclesOnTheLine)
    {
        var (steered, worn, won) = Run(level, steer: true);
        Assert.True(won, "the steered run reached the fight at the end");
        Assert.Equal(PlayerPowerState.High, steered);
        Assert.True(worn >= 30, $"worn {worn}");

        // Down the centre line a runner picks up hardly any gear, and meets the obstacles too weak to pass them.
        var (straight, few, straightWon) = Run(level, steer: false);
        if (obstaclesOnTheLine) Assert.False(straightWon);
        Assert.Equal(PlayerPowerState.Low, straight);
        Assert.InRange(few, 0, 8);
    }
}
