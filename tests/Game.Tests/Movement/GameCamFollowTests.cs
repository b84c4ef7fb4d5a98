/*
 * Checks how the game camera follows the player and how it glides to a given view at the end of a
 * level. Rig places a player and a camera and steps once; the tests then move the player's
 * transform directly, step the host and compare the camera's pose. The glide is timed by counting
 * frames.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Movement;

namespace GearRun.Game.Tests.Movement;

public class GameCamFollowTests
{
    private static (HeadlessHost host, Transform player, GameCamFollow cam) Rig()
    {
        var host = new HeadlessHost().WithGameLayers();
        Transform player = null!;
        GameCamFollow cam = null!;
        host.Load("Cam", s =>
        {
            // The player has no body or runner control, so it moves only when a test sets its
            // transform.
            var p = new SceneObject("Player", s);
            p.AddComponent<StrengthUI>();
            player = p.Transform;
            var c = new SceneObject("Camera", s);
            // With the player at the origin, this position is also the offset the camera has to
            // keep.
            c.Transform.Position = new Vector3(0, 6, -10);
            c.Transform.LookAt(new Vector3(0, 0, 2));
            c.AddComponent<SceneCamera>();
            cam = c.AddComponent<GameCamFollow>();
        });
        host.Step();
        return (host, player, cam);
    }

    [Fact]
    public void The_camera_swings_round_a_turning_player_and_keeps_its_pitch()
    {
        var (host, player, cam) = Rig();
        using (host)
        {
            float pitch = cam.Transform.Forward.Y;
            player.Rotation = Rotation.Euler(0, 90, 0);
            player.Position = new Vector3(5, 3, 20);
            host.Step();
            // The offset (0, 6, -10) turned by 90° of yaw is (-10, 6, 0): the camera stays behind
            // the player and its height is unchanged.
            Vector3 expected = new Vector3(5, 3, 20) + new Vector3(-10, 6, 0);
            Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 1e-3f, $"{cam.Transform.Position}");
            Assert.Equal(pitch, MathX.NormalizedOrZero(cam.Transform.Forward).Y, 2);
        }
    }

    [Fact]
    public void A_frozen_camera_stays_and_the_level_end_glide_takes_five_and_six_seconds()
    {
        var (host, player, cam) = Rig();
        using (host)
        {
            cam.ShouldFollowCam = false;
            Vector3 at = cam.Transform.Position;
            player.Position += new Vector3(0, -30, 0);
            host.Step(10);
            Assert.Equal(at, cam.Transform.Position);

            var view = new SceneObject("FightView");
            view.Transform.Position = new Vector3(3, 4, 50);
            view.Transform.Rotation = Rotation.Euler(20, 180, 0);
            cam.AssignLvlEndTargetTrCam(view.Transform);
            cam.ShouldFollowLevelEnd = true;
            cam.CarrieCamToLvlEndTr();
            // Five seconds are 300 frames, so the position is just short after 299 and reached
            // after one more. The rotation needs six seconds, 360 frames, and is still on its way
            // at that point.
            host.Step(299);
            Assert.True(Vector3.Distance(view.Transform.Position, cam.Transform.Position) > 1e-4f);
            host.Step(1);
            Assert.True(Vector3.Distance(view.Transform.Position, cam.Transform.Position) < 1e-3f);
            Assert.True(Rotation.Angle(view.Transform.Rotation, cam.Transform.Rotation) > 1e-3f);
            host.Step(60);
            Assert.True(Rotation.Angle(view.Transform.Rotation, cam.Transform.Rotation) < 0.05f);
        }
    }
}
