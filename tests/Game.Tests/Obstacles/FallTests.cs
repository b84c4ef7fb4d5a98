using System.Numerics;
using GearRun.Bots;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Game.Tests.Levels;
using GearRun.Libs.Animation;

namespace GearRun.Game.Tests.Obstacles;

/// <summary>
/// A fall as a player sees it, on the shipped levels where the bad bot runs off the road: off a bend's edge (7, 10)
/// and beside a jump's landing (2). The fall is called while the runner's feet are still at the road, the camera
/// stays above the track, and the runner drops close to where it left, onto the land below, never under it, and
/// lies there.
/// </summary>
public sealed class FallTests
{
    /// <summary>The land beside the road lies this far below it (its top).</summary>
    private const float Land = -2.52f;

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(10)]
    public void A_runner_that_leaves_the_road_drops_where_it_left_and_the_camera_watches_from_above(int level)
    {
        using HeadlessHost host = ShippedLevels.Load(level, seed: 7);
        new LevelBot(host, BotStyle.Bad, 7).Play($"Level{level}");
        FXUIController hud = FXUIController.Instance!;
        Assert.True(hud.IsFallenPlayer, $"level {level}: the bad bot's run should end in a fall");

        Transform runner = Player(host.World).Transform;
        Transform camera = GameCamFollow.Instance!.Transform;
        Vector3 left = runner.Position, cameraAtFall = camera.Position;
        Assert.InRange(left.Y, -0.7f, 0.5f);

        float lowest = left.Y;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, runner.Position.Y);
        }
        Vector3 moved = runner.Position - left;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 4f, $"level {level}: the fallen runner went on {moved} from where it left the road");
        Assert.True(lowest > Land - 0.3f, $"level {level}: the runner sank to {lowest:0.00}, under the land at {Land}");
        Assert.Equal(cameraAtFall, camera.Position);
        Assert.True(camera.Position.Y > 5f, $"level {level}: the camera stopped at {camera.Position.Y:0.0} m, not above the track");
        // Down on the land it lies there, out of the flailing fall.
        Assert.Equal("FightLyingDown", runner.SceneObject.GetComponentInChildren<FAnimator>()!.CurrentState?.Clip?.Clip?.Name);
    }

    private static RunnerCharacterControl Player(World world)
    {
        var runners = new List<RunnerCharacterControl>();
        world.FindAll(runners);
        return runners.Single(r => r.CompareTag("Player"));
    }
}
