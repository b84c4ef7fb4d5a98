/*
 * Follows the body's clip through one whole run: run loop, jump, landing, run again, path
 * anticipation, path loop and back to the run. The local Current function reads the animator's
 * clip, while the Course's Jump and Path components say when each phase begins and ends. The
 * phases share one course and one clock, so the blocks must stay in this order.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Character;
using GearRun.Game.Movement;
using GearRun.Game.Tests.Movement;
using GearRun.Libs.Animation;

namespace GearRun.Game.Tests.Character;

public class JumpAndPathClipTests
{
    private static MotionClip Clip(string name, bool loop = true) => new() { Name = name, Length = 0.5f, Loop = loop };

    [Fact]
    public void A_jump_shows_its_loop_then_the_landing_then_the_run_and_a_path_its_anticipation_then_its_loop_then_the_way_back()
    {
        // Land and ready are the clips that do not loop; each is a passage leading on to a looping
        // clip.
        MotionClip idle = Clip("Idle"), run = Clip("Run"), jump = Clip("JumpLoop"), land = Clip("Land", false), ready = Clip("PathReady", false), ride = Clip("PathRide");
        FAnimator animator = null!;
        CharacterAnimationControl control = null!;
        Transform lineEnd = null!;
        using var course = new Course((c, scene) =>
        {
            var body = new SceneObject("Body", scene);
            body.Transform.SetParent(c.Player.Transform, false);
            body.AddComponent<BoneAnimator>();
            animator = body.AddComponent<FAnimator>();
            control = c.Player.SceneObject.AddComponent<CharacterAnimationControl>()
                .With("idleClip", idle).With("runClip", run).With("_LowPowerClip", run)
                .With("pathAnticipationClip", ready).With("pathClip", ride);
            // The pad at 150 precedes the gate at 220, so the jump is over before the path begins.
            // From the gate to the line end at 260 is 40 units at speed 10, which leaves the
            // half-second anticipation ample time to give way to the path loop.
            Course.Pad(scene, 150, JumpMode.CanJumpBoth, Course.Desc(up: 6f, clip: jump, end: land));
            lineEnd = Course.Point(scene, "LineEnd", new Vector3(0, 1, 260));
            Course.Gate(scene, "Glide", 220).AddComponent<PathFollower>().With("pathMode", PathMode.FollowLine)
                .With("targetPositionForNext", lineEnd).With("speed", 10f);
        });
        MotionClip? Current() => animator.CurrentState?.Clip?.Clip;
        course.StartAndReachFullSpeed();
        Assert.Same(run, Current());

        course.Host.RunUntil(() => course.Jump.IsJumping, 600, "the take-off");
        course.Host.Step();
        Assert.Same(jump, Current());
        Assert.True(control.IsPlayingJumpAnimation);
        course.Host.RunUntil(() => !course.Jump.IsInAir, 300, "the landing");
        Assert.Same(land, Current());
        // The landing clip lasts 0.5 s, so this wait outlasts it.
        course.Host.Step(45); // 0.7 s later the run loop is back
        Assert.Same(run, Current());
        Assert.False(control.IsPlayingJumpAnimation);

        course.Host.RunUntil(() => course.Path.IsMoving, 300, "the glide");
        course.Host.Step();
        Assert.Same(ready, Current());
        course.Host.RunUntil(() => Current() == ride, 120, "the path loop after the anticipation");
        course.Host.RunUntil(() => !course.Path.IsMoving, 600, "the end of the glide");
        course.Host.Step();
        Assert.Same(run, Current());
    }
}
