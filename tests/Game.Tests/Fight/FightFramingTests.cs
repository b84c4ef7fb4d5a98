using System.Numerics;
using GearRun.Bots;
using GearRun.Engine;
using GearRun.Game.Fight;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Game.Tests.Levels;

namespace GearRun.Game.Tests.Fight;

/// <summary>
/// The fight as the player sees it on a portrait screen, on the first, a middle and the last level: from the walk
/// into the ring, through the camera's glide and the punches, to the knockout and the banner, both fighters stand
/// whole inside the picture and away from its edges.
/// </summary>
public sealed class FightFramingTests
{
    /// <summary>How far in from each edge a fighter's head and feet must stay, as a share of the screen.</summary>
    private const float Margin = 0.06f;

    [Theory]
    [InlineData(1, BotStyle.Good)]
    [InlineData(7, BotStyle.Good)]
    [InlineData(10, BotStyle.Good)]
    [InlineData(3, BotStyle.Bad)]
    public void Both_fighters_stay_in_the_picture_from_the_walk_to_the_result(int level, BotStyle style)
    {
        using HeadlessHost host = ShippedLevels.Load(level, seed: 7);
        FXUIController hud = FXUIController.Instance!;
        SceneObject bars = hud.SceneObject.Transform.Find("FightBars")!.SceneObject;
        SceneCamera camera = GameCamFollow.Instance!.MainCam!;
        Transform player = World(host).FindFirst<LevelEndCharacterController>()!.Transform;
        Transform enemy = EnemyController.Instance!.Transform;
        int watched = 0;
        string? outside = null;
        void Look()
        {
            // From the walk into the ring on: the bars go as the result comes, the picture must not.
            if ((watched == 0 && !bars.ActiveSelf) || outside != null) return;
            watched++;
            outside = Outside(camera, player, 1.8f) ?? Outside(camera, enemy, 2.1f * enemy.LossyScale.Y);
            if (outside != null) outside = $"frame {watched} of the fight: {outside}";
        }

        var bot = new LevelBot(host, style, 7) { EachFrame = Look };
        bot.Play($"Level{level}");
        Assert.True(hud.IsLevelOver || hud.IsGameOver, "the fight did not end");
        // The knockout and the banner: the loser goes down, then the result shows.
        for (int i = 0; i < 60 * 3; i++)
        {
            host.Step();
            Look();
        }
        Assert.True(outside == null, outside);
        Assert.True(watched > 60 * 4, $"only {watched} frames of the fight were seen");
    }

    private static World World(HeadlessHost host) => host.World;

    /// <summary>Where the fighter's feet or head leave the picture, or null while both are well inside it.</summary>
    private static string? Outside(SceneCamera camera, Transform fighter, float height)
    {
        ScreenRect screen = camera.PixelRect;
        foreach (Vector3 point in (ReadOnlySpan<Vector3>)[fighter.Position, fighter.Position + new Vector3(0f, height, 0f)])
        {
            Vector3 at = camera.WorldToScreenPoint(point);
            float x = (at.X - screen.X) / screen.Width, y = (at.Y - screen.Y) / screen.Height;
            if (at.Z <= 0f || x < Margin || x > 1f - Margin || y < Margin || y > 1f - Margin)
                return $"'{fighter.SceneObject.Name}' at {point} shows at ({x:0.00}, {y:0.00}) of the screen";
        }
        return null;
    }
}
