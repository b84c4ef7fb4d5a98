/*
 * Drives a runner on a walled test track with simulated touches and keys, and checks its speed,
 * steering, wall handling, death, restrictions and turns. Each test makes its own RunnerTrack,
 * adding obstacles or a second runner through the extra callback, and disposes it at the end. A
 * press or tap has to come first, as nothing runs before it. Tests that steer with the arrow keys
 * use Press and keep the pointer down, because the keys count only while it is held.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Movement;

namespace GearRun.Game.Tests.Movement;

public class RunnerCharacterControlTests
{
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void Nothing_moves_before_the_first_tap_and_the_tap_starts_every_runner()
    {
        RunnerCharacterControl? second = null;
        using var track = new RunnerTrack(extra: scene =>
        {
            var other = new SceneObject("Other", scene);
            other.Transform.Position = new Vector3(2, 1, 0);
            other.AddComponent<RigidBody>().Constraints = BodyConstraints.FreezeRotation;
            other.AddComponent<SphereCollider>().Radius = 0.5f;
            second = other.AddComponent<RunnerCharacterControl>();
        });
        // The height may still change while the body settles, so only the forward position is
        // compared.
        float z = track.Runner.Transform.Position.Z;
        track.Host.Step(60);
        Assert.Equal(z, track.Runner.Transform.Position.Z, 3);
        Assert.False(track.Runner.StartTapped);

        track.Host.Press(Centre);
        track.Host.Step();
        Assert.True(track.Runner.StartTapped);
        Assert.True(second!.StartTapped);
    }

    [Fact]
    public void The_speed_ramp_takes_four_times_the_idle_to_run_time()
    {
        using var track = new RunnerTrack();
        track.Host.Tap(Centre);
        // The returned number of frames is itself the result under test, not just a wait.
        int frames = track.Host.RunUntil(() => track.Runner.MovementSpeedMultiplier >= 1f, 600, "the speed ramp to end");
        // 1.5 s × 4 = 6 s at 60 frames a second, counted from the tap's frame.
        Assert.InRange(frames, 358, 360);
        track.Host.Step(30);
        Assert.Equal(20f, track.LocalVelocity.Z, 0);
    }

    [Fact]
    public void Dragging_steers_resting_fingers_do_not_and_arrow_keys_need_a_held_pointer()
    {
        using var track = new RunnerTrack();
        track.Host.Press(Centre);
        track.Host.Step(10);

        // A full-width drag in one frame is a steering input of 50.
        track.Host.Drag(new Vector2(1080, 0), 1);
        Assert.Equal(50f, track.Runner.SideDelta, 3);
        // 10.8 is one hundredth of the 1080 width, so the input is one hundredth of 50, and its
        // sign follows the direction of the drag.
        track.Host.Drag(new Vector2(-10.8f, 0), 1);
        Assert.Equal(-0.5f, track.Runner.SideDelta, 3);
        Assert.True(track.LocalVelocity.X < 0f);

        // The finger is still down but did not move in this frame, so both the input and the
        // sideways speed must fall back to zero at once.
        track.Host.Step();
        Assert.Equal(0f, track.Runner.SideDelta);
        Assert.Equal(0f, track.LocalVelocity.X, 3);

        track.Host.KeyDown(Key.RightArrow);
        track.Host.Step();
        Assert.Equal(0.7f, track.Runner.SideDelta, 3);
        // The arrow key is still down here, so the zero that follows comes from lifting the
        // pointer alone.
        track.Host.Release();
        track.Host.Step();
        Assert.Equal(0f, track.Runner.SideDelta);
    }

    [Fact]
    public void Rubbing_a_side_wall_blocks_the_sideways_speed_and_lets_the_runner_go_on()
    {
        using var track = new RunnerTrack(trackHalfWidth: 1f);
        track.Host.Press(Centre);
        // 200 frames are a little over half of the 360-frame speed ramp, enough for the forward
        // speed to be well above the 5 checked below.
        track.Host.Step(200);
        track.Host.KeyDown(Key.LeftArrow);
        track.Host.RunUntil(() => track.Runner.HasObstacleOnSide, 120, "the runner to reach the left wall");
        track.Host.Step(10);
        Assert.True(track.Runner.HasObstacleOnSide);
        Assert.False(track.Runner.HasObstacleAhead);
        Assert.Equal(0f, track.LocalVelocity.X, 2);
        Assert.True(track.LocalVelocity.Z > 5f);
        Assert.True(track.Runner.Transform.Position.X > -1f); // never through the wall
    }

    [Theory]
    [InlineData(9f, Key.RightArrow, 10.5f, 0f)]  // ahead blocked, side free: sideways 1.5 times faster, no forward speed
    [InlineData(1f, Key.LeftArrow, 0f, 0f)]      // ahead and side blocked: nothing moves across the ground
    public void A_wall_ahead_sets_the_factors_of_the_wall_test_table(float halfWidth, Key steer, float side, float forward)
    {
        using var track = new RunnerTrack(trackHalfWidth: halfWidth, extra: scene =>
        {
            var across = new SceneObject("Across", scene) { Tag = RunnerCharacterControl.sideTag };
            // The wall is 1 m thick, so its near face is at z = 11.5, and it spans x from -10 to
            // 10, wider than the track in both cases.
            across.Transform.Position = new Vector3(0, 1, 12);
            across.AddComponent<BoxCollider>().Size = new Vector3(20, 2, 1);
        });
        track.Host.Press(Centre);
        track.Host.RunUntil(() => track.Runner.HasObstacleAhead, 600, "the runner to reach the wall across the track");
        track.Host.KeyDown(steer);
        track.Host.Step(10);
        Assert.True(track.Runner.HasObstacleAhead);
        Assert.Equal(side, MathF.Abs(track.LocalVelocity.X), 1);
        Assert.Equal(forward, track.LocalVelocity.Z, 1);
    }

    [Theory]
    [InlineData(0.05f, true)]   // the wall's corner nearly dead ahead of the middle: its end face holds the body
    [InlineData(0.25f, false)]  // a glancing clip: the corner turns the body round it and it runs on
    public void A_wall_end_caught_by_the_bodys_edge_stops_the_runner_till_it_steers_away(float besideEdge, bool stops)
    {
        // A wall starting across the left edge of the runner's line: the ray from the middle of the feet passes
        // beside it, the body (0.4 m each side of the middle) meets its end face.
        using var track = new RunnerTrack(extra: scene =>
        {
            var wall = new SceneObject("WallEnd", scene) { Tag = RunnerCharacterControl.sideTag };
            // The wall's right edge is at x = -besideEdge and its end face at z = 20. The body
            // reaches to x = -0.4, so it overlaps the wall by 0.35 m in the first case and by 0.15
            // m in the second.
            wall.Transform.Position = new Vector3(-1f - besideEdge, 1, 40);
            wall.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 40);
        });
        track.Host.Press(Centre);
        track.Host.Step(300);
        if (!stops)
        {
            Assert.True(track.Runner.Transform.Position.Z > 25f, $"held at z {track.Runner.Transform.Position.Z}");
            return;
        }
        // The body is 0.4 m deep in front of its middle, so against the end face at z = 20 the
        // middle stands at about 19.6.
        Assert.InRange(track.Runner.Transform.Position.Z, 19f, 20f);

        // Steered away from the wall it slides along the end face, off it, and runs on past it.
        track.Host.KeyDown(Key.RightArrow);
        track.Host.RunUntil(() => track.Runner.Transform.Position.Z > 25f, 120, "the runner to get past the wall's end");
        Assert.True(track.LocalVelocity.Z > 5f);
        Assert.True(track.Runner.Transform.Position.X > besideEdge + 0.4f);
    }

    [Fact]
    public void A_dead_runner_stops_for_good()
    {
        using var track = new RunnerTrack();
        track.Host.Press(Centre);
        track.Host.Step(120);
        track.Runner.MakeDead();
        // Twenty frames of steering after the death make sure that input does not set the body
        // moving again.
        track.Host.Drag(new Vector2(50, 0), 20);
        Assert.Equal(Vector3.Zero, track.Body.Velocity);
        Assert.True(track.Body.IsKinematic);
        Assert.True(track.Runner.IsDead);
    }

    [Fact]
    public void Restricting_all_holds_the_stored_velocity_and_forward_restriction_only_withholds_forward()
    {
        using var track = new RunnerTrack();
        track.Host.Press(Centre);
        // 400 frames go past the end of the 360-frame ramp, so the speed is steady and the value
        // stored here can be compared with the one after the hold.
        track.Host.Step(400);
        Vector3 before = track.Body.Velocity;
        track.Runner.SetPhysicsMovementRestriction(true, ActivationRestrictionMode.RestrictAll);
        // Checked without a step in between: the call itself has to stop the body, not the next
        // physics frame.
        Assert.Equal(Vector3.Zero, track.Body.Velocity);
        track.Runner.SetPhysicsMovementRestriction(false, ActivationRestrictionMode.RestrictAll);
        track.Host.Step();
        Assert.True(Vector3.Distance(before, track.Body.Velocity) < 0.5f);

        // The flag reads differently in the two modes: with RestrictAll, true holds the runner and
        // false lets it go, while with RestrictForward it is false that takes the forward speed
        // away.
        track.Runner.SetPhysicsMovementRestriction(false, ActivationRestrictionMode.RestrictForward);
        track.Host.Step(5);
        Assert.Equal(0f, track.LocalVelocity.Z, 1);
    }

    [Fact]
    public void Tween_turns_replace_each_other_and_reset_rot_snaps_to_world_identity()
    {
        using var track = new RunnerTrack();
        track.Runner.FollowPath(90f, 0f, 0.5f);
        track.Host.Step(5);
        // Starts 5 frames into a turn that needs 30. The 40 frames below outlast both turns, so a
        // first turn still running would pull the heading away from -45°.
        track.Runner.FollowPath(-45f, 0f, 0.5f);
        track.Host.Step(40);
        Assert.True(Rotation.Angle(Rotation.Euler(0, -45, 0), track.Runner.Transform.Rotation) < 0.5f);

        track.Visual.LocalRotation = Rotation.Euler(0, 30, 0);
        track.Runner.ResetRot(false);
        // Reads the world rotation, although the 30° above were set as a local one.
        Assert.True(Rotation.Angle(Quaternion.Identity, track.Visual.Rotation) < 0.01f);
    }
}
