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

/// <summary>The real levels, run headless: steering for the gear makes the runner strong, ignoring it leaves it weak.</summary>
public class GearLevelTests
{
    private static readonly ContentRegistry Registry = ContentRegistry.FromAssemblies(
        typeof(TrackWidth).Assembly, typeof(Pickable).Assembly, typeof(FAnimator).Assembly);

    /// <summary>Runs a level to its finish line; with <paramref name="steer"/> the runner heads for the nearest gear ahead.</summary>
    private static (PlayerPowerState State, int Worn) Run(int level, bool steer)
    {
        var library = new ContentLibrary(LevelFolder.GameContent(), Registry);
        using var host = new HeadlessHost();
        library.Settings.ApplyTo(host.World);
        host.Load(library.Scene($"scenes/Level{level}.scene.json"));
        host.World.Log.Enabled = true;
        host.Step(5);
        var runner = host.World.FindFirst<RunnerCharacterControl>()!;
        var bones = host.World.FindFirst<PlayerBoneControl>()!;
        var gear = new List<Pickable>();
        host.World.FindAll(gear);
        var end = host.World.FindFirst<LevelEndTriggerhandler>()!;

        host.Press(new Vector2(540, 1500));
        host.Step();
        for (int frame = 0; frame < 60 * 40 && !end.IsTriggerd; frame++)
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
        Assert.True(end.IsTriggerd, "the runner reached the level end");
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
        return (host.World.FindFirst<CharacterAnimationControl>()!.PowerState, bones.CollectedAmountOfItem);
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

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_run_that_steers_for_the_gear_ends_strong_and_one_that_ignores_it_ends_weak(int level)
    {
        var (steered, worn) = Run(level, steer: true);
        Assert.Equal(PlayerPowerState.High, steered);
        Assert.True(worn >= 30, $"worn {worn}");

        var (straight, few) = Run(level, steer: false);
        Assert.Equal(PlayerPowerState.Low, straight);
        Assert.InRange(few, 1, 8);
    }
}
