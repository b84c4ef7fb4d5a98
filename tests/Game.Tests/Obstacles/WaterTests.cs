using System.Numerics;
using GearRun.Bots;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Game.Tests.Levels;

namespace GearRun.Game.Tests.Obstacles;

/// <summary>
/// A runner that drops into the water of a gap, on the shipped levels whose first gap is water, with the jump pad
/// before it switched off so the good bot runs straight in: it splashes where it goes in, goes under slowly in the
/// splash instead of dropping through the surface, and stays under.
/// </summary>
public sealed class WaterTests
{
    /// <summary>The top of a gap's water (templates/movement/Gap).</summary>
    private const float Surface = -5.9f;

    [Theory]
    [InlineData(2, "WaterJump")]
    [InlineData(4, "WaterJump1")]
    public void A_runner_that_drops_into_water_splashes_and_goes_under_slowly_and_stays_under(int level, string pad)
    {
        using HeadlessHost host = ShippedLevels.Load(level, seed: 7);
        ShippedLevels.Named<Jumper>(host, pad).SceneObject.SetActive(false);
        new LevelBot(host, BotStyle.Good, 7).Play($"Level{level}");
        Assert.True(FXUIController.Instance!.IsFallenPlayer, $"level {level}: without the pad the run should end in the water");

        RunnerCharacterControl runner = Player(host.World);
        ParticleEffect splash = ShippedLevels.Named<ParticleEffect>(host, "SplashFx");
        Transform camera = GameCamFollow.Instance!.Transform;
        Vector3 cameraAtFall = camera.Position;

        int frames = 0;
        while (!runner.IsInWater && frames++ < 120) host.Step();
        Assert.True(runner.IsInWater, $"level {level}: the runner never reached the water");
        Vector3 wentIn = runner.Transform.Position;
        Assert.True(splash.IsPlaying && splash.ParticleCount > 0, "no splash where the runner went in");
        Assert.Equal(Surface, splash.Transform.Position.Y, 2);
        Assert.True(new Vector2(splash.Transform.Position.X - wentIn.X, splash.Transform.Position.Z - wentIn.Z).Length() < 0.5f,
            $"the splash at {splash.Transform.Position} is not where the runner went in, {wentIn}");

        // Going under takes a while (the head is 1.6 m above the feet), not the few frames a free fall would.
        int toHeadUnder = 0;
        while (runner.Transform.Position.Y > Surface - 1.6f && toHeadUnder++ < 300) host.Step();
        Assert.InRange(toHeadUnder * host.Delta, 0.4f, 2f);

        float lowest = float.MaxValue;
        for (int i = 0; i < 180; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, runner.Transform.Position.Y);
        }
        Assert.True(runner.IsUnderWater);
        Assert.InRange(lowest, Surface - RunnerCharacterControl.SinkDepth - 0.3f, Surface - 1.6f);
        Vector3 moved = runner.Transform.Position - wentIn;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 1.5f, $"the runner drifted {moved} under the water");
        Assert.Equal(cameraAtFall, camera.Position);
    }

    private static RunnerCharacterControl Player(World world)
    {
        var runners = new List<RunnerCharacterControl>();
        world.FindAll(runners);
        return runners.Single(r => r.CompareTag("Player"));
    }
}
