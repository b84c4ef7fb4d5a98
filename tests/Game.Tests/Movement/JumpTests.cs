/*
 * Checks jumps from pads and from direct calls, for the player and for computer-driven rivals. A
 * test sets up pads and runners on a Course, starts the run and waits on the state of JumpControl.
 * Two flags tell the phases apart: IsJumping holds while the runner rises, and IsInAir goes on
 * through the fall until the landing. Events and callbacks count take-offs and landings, and the
 * course's error log shows what was reported.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Movement;

namespace GearRun.Game.Tests.Movement;

public class JumpTests
{
    [Theory]
    [InlineData(JumpMode.CanJumpBoth, true, true)]
    [InlineData(JumpMode.CanJumpBoth, false, true)]
    [InlineData(JumpMode.CanJumpPlayer, true, true)]
    [InlineData(JumpMode.CanJumpPlayer, false, false)]
    [InlineData(JumpMode.CanJumpNPC, true, false)]
    [InlineData(JumpMode.CanJumpNPC, false, true)]
    public void A_pad_launches_only_the_runners_its_mode_lets_in(JumpMode mode, bool player, bool jumps)
    {
        RunnerCharacterControl rival = null!;
        using var course = new Course((c, scene) =>
        {
            Transform finish = Course.Point(scene, "Finish", new Vector3(4, 1, 300));
            // The rival runs at x = 4 beside the player at x = 0. The pad is 30 wide, so both
            // cross it, and only its mode decides who jumps.
            rival = c.Runner(scene, "Rival", new Vector3(4, 1, 0), isPlayer: false, startTarget: finish).Runner;
            Course.Pad(scene, 20, mode, Course.Desc());
        });
        RunnerCharacterControl runner = player ? course.Player : rival;
        JumpControl jump = runner.SceneObject.GetComponent<JumpControl>()!;
        course.Start();
        bool jumped = false;
        // The flag latches the jump, since IsJumping falls back to false at the top. A runner that
        // is not launched ends the wait by passing z = 30, 10 beyond the pad.
        course.Host.RunUntil(() => (jumped |= jump.IsJumping) || runner.Transform.Position.Z > 30f, 900, "the runner to pass the pad");
        Assert.Equal(jumps, jumped);
        Assert.Empty(course.Errors);
    }

    [Fact]
    public void A_designed_flight_lands_where_its_ballistic_arc_says()
    {
        // The fall is the body's gravity, so a pad's landing lies forward speed × flight time ahead of the take-off.
        JumpDesc desc = Course.Desc(up: 10f);
        using var course = new Course((c, scene) => Course.Pad(scene, 200, JumpMode.CanJumpBoth, desc));
        course.StartAndReachFullSpeed();
        course.Host.RunUntil(() => course.Jump.IsJumping, 600, "the take-off");
        float takeOff = course.Player.Transform.Position.Z;
        float speed = course.Body.Velocity.Z;
        // On level ground a take-off speed of 10 gives 2 × 10 / 9.81, about 2.04 seconds in the
        // air.
        float expected = takeOff + speed * desc.FlightTime(9.81f, 0f);

        // NaN stands for "not landed yet", as any real number could be a position.
        float landed = float.NaN, highest = 0f;
        (course.Jump.OnCompleteJump ??= new EditorEvent<MotionClip?>()).AddListener(_ => landed = course.Player.Transform.Position.Z);
        course.Host.RunUntil(() =>
        {
            // The runner's centre rests at y = 1, so 1 is taken off to get the height above the
            // ground.
            highest = MathF.Max(highest, course.Player.Transform.Position.Y - 1f);
            // The landing event alone is too early, as it comes while the runner is still slightly
            // above the ground; the wait goes on until the fall has stopped and the centre is back
            // near y = 1.
            return !float.IsNaN(landed) && course.Body.Velocity.Y > -0.5f && course.Player.Transform.Position.Y < 1.05f;
        }, 600, "the landing");
        float touchdown = course.Player.Transform.Position.Z;

        // 100 / 19.62 is about 5.1. Both sides are rounded to whole numbers, so a peak between
        // roughly 4.5 and 5.5 passes.
        Assert.Equal(10f * 10f / (2f * 9.81f), highest, 0); // the apex of the arc
        Assert.InRange(touchdown, expected - 1.5f, expected + 1.5f);
        // The ground ray reaches 1.3 × the runner's size below its centre, so the landing is told just before touchdown.
        Assert.InRange(touchdown - landed, 0f, 3f);
        Assert.True(course.Player.CharacterVerticalVelocity == 0f, "no vertical speed is reported on the ground");
    }

    [Fact]
    public void A_pad_in_the_rising_phase_is_ignored_one_while_falling_starts_a_new_jump_and_landing_waits_half_a_second()
    {
        using var course = new Course((c, scene) => Course.Pad(scene, 150, JumpMode.CanJumpBoth, Course.Desc(up: 6f)));
        // The frame count only runs during the wait for the landing, so landedAt is counted from
        // the second take-off, not from the pad's.
        int takeOffs = 0, landings = 0, frame = 0, landedAt = -1;
        (course.Jump.OnStartJumpAnimation ??= new EditorEvent<MotionClip?, MotionClip?>()).AddListener((_, _) => takeOffs++);
        (course.Jump.OnCompleteJump ??= new EditorEvent<MotionClip?>()).AddListener(_ => { landings++; landedAt = frame; });
        // The clip makes this jump visible to the take-off counter. The pad's own jump has none
        // and leaves the counter at 0, although the listener is already attached.
        JumpDesc withClip = Course.Desc(up: 6f, clip: new MotionClip { Name = "Jump" });

        course.StartAndReachFullSpeed();
        course.Host.RunUntil(() => course.Jump.IsJumping, 600, "the take-off");
        course.Jump.MakeJump(withClip, null); // rising: refused
        Assert.Equal(0, takeOffs);
        course.Host.RunUntil(() => !course.Jump.IsJumping, 120, "the top of the arc");
        // Past the top the rising phase is over but the runner is still in the air, the state in
        // which a new jump is accepted.
        Assert.True(course.Jump.IsInAir);

        bool done = false;
        course.Jump.MakeJump(withClip, () => done = true); // falling: a new jump
        Assert.Equal(1, takeOffs);
        Assert.True(course.Jump.IsJumping);
        course.Host.RunUntil(() => { frame++; return landings > 0; }, 300, "the landing");
        Assert.True(done, "the callback ran when the rising phase ended");
        Assert.True(landedAt > 30, "no landing within half a second of the take-off");
        // A further second without a second landing event shows that one flight is reported once.
        course.Host.Step(60);
        Assert.Equal(1, landings);
    }

    [Fact]
    public void A_pad_does_nothing_to_a_runner_on_a_path_and_a_pad_without_a_jump_says_so_once()
    {
        using var course = new Course((c, scene) =>
        {
            Course.Pad(scene, 150, JumpMode.CanJumpBoth, null);
            Course.Pad(scene, 165, JumpMode.CanJumpBoth, Course.Desc());
        });
        course.StartAndReachFullSpeed();
        // Stops between the pads at 150 and 165, so the path move can begin before the working pad
        // is reached.
        course.Host.RunUntil(() => course.Player.Transform.Position.Z > 158f, 300, "the first pad");
        Assert.False(course.Jump.IsInAir);
        Assert.Single(course.Errors, e => e.Text == "Jump pad 'Pad150' has no jump description; it launches nobody.");

        Vector3 at = course.Player.Transform.Position;
        // The move ends 20 further on, beyond z = 178, and so carries the player across the pad at
        // 165 while the path is in control.
        course.Path.MoveTo(at + new Vector3(0, 0, 20), 20f, null, null, 95f, null);
        course.Host.RunUntil(() => !course.Path.IsMoving, 120, "the path move");
        Assert.False(course.Jump.IsInAir);
    }

    [Fact]
    public void A_rival_flies_on_at_its_own_speed_and_after_landing_heads_for_its_start_target()
    {
        RunnerCharacterControl rival = null!;
        NavigationAgent agent = null!;
        Transform finish = null!;
        using var course = new Course((c, scene) =>
        {
            finish = Course.Point(scene, "Finish", new Vector3(0, 1, 400));
            rival = c.Runner(scene, "Rival", new Vector3(4, 1, 0), isPlayer: false, startTarget: finish).Runner;
            agent = rival.SceneObject.GetComponent<NavigationAgent>()!;
            // Only rivals are let in, so the player crosses the same pad without being launched.
            Course.Pad(scene, 60, JumpMode.CanJumpNPC, Course.Desc(up: 8f));
        });
        JumpControl jump = rival.SceneObject.GetComponent<JumpControl>()!;
        course.Start();
        course.Host.RunUntil(() => jump.IsJumping, 600, "the rival's take-off");
        // The agent is off during the flight, so that it does not steer a body that physics is
        // moving.
        Assert.False(agent.Enabled);
        float z = rival.Transform.Position.Z;
        course.Host.RunUntil(() => !jump.IsJumping, 120, "the top");
        // Rising at 8 takes about 49 steps and the whole flight about 98, so 20 steps past the top
        // the rival is still falling.
        course.Host.Step(20); // falling: still flying forward
        // After roughly 1.15 seconds, 15 m means an average of about 13 m/s: the rival keeps its
        // forward speed without the agent.
        Assert.True(rival.Transform.Position.Z - z > 15f, $"flew {rival.Transform.Position.Z - z} m, vz {rival.SceneObject.GetComponent<RigidBody>()!.Velocity}");
        Assert.True(jump.IsInAir);

        course.Host.RunUntil(() => !jump.IsInAir, 300, "the rival's landing");
        Assert.True(agent.Enabled);
        // Once back on, the agent must have been given its target again; z = 400 is that of the
        // finish.
        Assert.Equal(finish.Position.Z, agent.Destination.Z);
        Assert.Empty(course.Errors);
    }

    [Fact]
    public void A_rival_without_an_agent_says_so_and_pads_and_paths_neither_throw_nor_lose_it()
    {
        RunnerCharacterControl rival = null!;
        using var course = new Course((c, scene) =>
        {
            rival = c.Runner(scene, "LostRival", new Vector3(4, 1, 0), isPlayer: false, agent: false).Runner;
        });
        Assert.Equal(3, course.Errors.Count(e => e.Text == "AI control needs navmesh agent to move!")); // runner, jump and path controls
        JumpControl jump = rival.SceneObject.GetComponent<JumpControl>()!;
        PathControl path = rival.SceneObject.GetComponent<PathControl>()!;
        course.Start();
        // With no upward speed there is no rise to wait for, yet the jump must still end and not
        // leave IsJumping set.
        jump.MakeJump(Course.Desc(up: 0f), null); // a jump of no height, too
        course.Host.Step(60);
        Assert.False(jump.IsJumping);
        Vector3 end = rival.Transform.Position + new Vector3(0, 0, 10);
        // Sent on a path after the failed jump, the rival must still arrive within 0.01 of the
        // end, without an agent to move it.
        path.MoveTo(end, 20f, null, null, 95f, null);
        course.Host.RunUntil(() => !path.IsMoving, 120, "the move to end");
        Assert.True(Vector3.Distance(end, rival.Transform.Position) < 0.01f);
    }
}
