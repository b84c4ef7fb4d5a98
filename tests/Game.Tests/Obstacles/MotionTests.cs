/*
 * Runs the obstacle motions (spinner, sliding block, hammer and glove) in a bare scene and checks
 * where the moving part is after a counted number of steps. One builds an object with a child part
 * and hands both to the test's set-up; Part does the same for the table of bad settings, whose
 * rows must log an error and leave the part where it was. A step is 0.02 s, so 50 steps make a
 * second, and the step counts are worked out from that.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Obstacles;

namespace GearRun.Game.Tests.Obstacles;

public class MotionTests
{
    /// <summary>
    /// The set-up function fills the component's fields while the scene loads, before the first
    /// step. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HeadlessHost host, T motion, Transform part) One<T>(Func<T, Transform, T> setUp, float delta = 0.02f) where T : Behaviour, new()
    {
        var host = new HeadlessHost(delta: delta).WithGameLayers();
        T motion = null!;
        Transform part = null!;
        host.Load("Motion", s =>
        {
            var root = new SceneObject("Obstacle", s);
            var p = new SceneObject("Part", s);
            p.Transform.SetParent(root.Transform, false);
            part = p.Transform;
            motion = setUp(root.AddComponent<T>(), part);
        });
        host.World.Log.Enabled = true;
        return (host, motion, part);
    }

    /// <summary>
    /// Angles are in degrees. At 90 per second, 50 steps of 0.02 s add up to 90; at 1 per frame the
    /// same 50 steps give 50, and the step length plays no part.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 50, 90f)] // a quarter turn in a second
    [InlineData(1f, 0f, 50, 50f)]  // a degree a frame, whatever the frame time
    public void A_spinner_turns_by_its_step_per_frame_and_its_speed_per_second(float perFrame, float perSecond, int frames, float degrees)
    {
        var (host, spin, part) = One<Spin>((m, p) => m.With("_TransformToRotate", p).With("_RotAxisInfo", new Vector3(0, perFrame, 0)).With("_RotSpeed", new Vector3(0, perSecond, 0)));
        using (host)
        {
            host.Step(frames);
            Assert.Equal(degrees, Rotation.Angle(Quaternion.Identity, part.Rotation), 1);
            spin.StopAnimation();
            // Compared without tolerance below, so even one more frame of turning after the stop
            // would show.
            Quaternion held = part.Rotation;
            host.Step(10);
            Assert.Equal(held, part.Rotation);
        }
    }

    [Fact]
    public void A_sliding_block_ping_pongs_and_one_with_coinciding_ends_stays_put()
    {
        var (host, block, part) = One<MoveableObstacle>((m, p) =>
        {
            SceneObject o = p.SceneObject;
            var a = new SceneObject("A", o.Scene) { Transform = { Position = new Vector3(-2, 0, 0) } };
            var b = new SceneObject("B", o.Scene) { Transform = { Position = new Vector3(2, 0, 0) } };
            p.Position = new Vector3(-2, 0, 0);
            return m.With("_ShouldMove", true).With("_MoveSpeed", 4f).With("_MovingTransform", p)
                .With("_StartTransform", a.Transform).With("_EndTransform", b.Transform);
        });
        using (host)
        {
            // The ends are 4 apart and the speed is 4, so one way takes 50 steps; after 75 the
            // block is half way back and after 100 it is at A again.
            host.Step(50); // a second of sliding reaches B
            Assert.Equal(2f, part.Position.X, 3);
            host.Step(25);
            Assert.Equal(0f, part.Position.X, 1); // on the way back
            host.Step(25);
            Assert.Equal(-2f, part.Position.X, 3);
        }

        var (host2, still, part2) = One<MoveableObstacle>((m, p) =>
        {
            var a = new SceneObject("A", p.SceneObject.Scene) { Transform = { Position = new Vector3(1, 0, 0) } };
            p.Position = new Vector3(1, 0, 0);
            // Both ends are the same transform, so the way between them has length zero. The
            // comparison below would also fail on a NaN, which dividing zero by that length would
            // give.
            return m.With("_ShouldMove", true).With("_MoveSpeed", 4f).With("_MovingTransform", p)
                .With("_StartTransform", a.Transform).With("_EndTransform", a.Transform);
        });
        using (host2)
        {
            host2.Step(20);
            Assert.Equal(new Vector3(1, 0, 0), part2.Position);
        }
    }

    [Fact]
    public void A_hammer_waits_drops_pauses_rises_and_loops_and_stopping_it_while_it_waits_keeps_it_still()
    {
        // One cycle is 0.2 gap + 0.2 drop + 0.4 pause + 0.2 rise = 1 s, or 10 + 10 + 20 + 10
        // steps, after a first delay of 25 steps that is not repeated. The drop goes from the
        // part's own height of 4 to 1, and the linear ease puts its midpoint at 2.5.
        HammerAnim Hammer(HammerAnim m, Transform p)
        {
            p.LocalPosition = new Vector3(0, 4, 0);
            return m.With("_HammerTr", p).With("_FinalYPos", 1f).With("_InitialDelay", 0.5f)
                .With("_TimeForInitialGap", 0.2f).With("_TimeForInitialToFinal", 0.2f)
                .With("_TimeForMiddleGap", 0.4f).With("_TimeForFinalToInitial", 0.2f).With("_FinalPosOutEase", Ease.Linear);
        }

        var (host, hammer, head) = One<HammerAnim>(Hammer);
        using (host)
        {
            host.Step(1 + 25 + 10); // the first delay, then the gap before the drop
            Assert.Equal(4f, head.LocalPosition.Y, 2);
            host.Step(10); // dropped
            Assert.Equal(1f, head.LocalPosition.Y, 2);
            host.Step(20);
            Assert.Equal(1f, head.LocalPosition.Y, 2); // the pause down
            host.Step(10);
            Assert.Equal(4f, head.LocalPosition.Y, 2); // risen: one cycle is a second
            host.Step(10 + 5);
            Assert.Equal(2.5f, head.LocalPosition.Y, 1); // half way down in the second cycle
            hammer.StopAnimation();
            // Left running, the head would be down at 1 after these steps, 0.7 s into the cycle,
            // so 2.5 shows that it stopped.
            host.Step(20);
            Assert.Equal(2.5f, head.LocalPosition.Y, 1);
        }

        var (host2, waiting, head2) = One<HammerAnim>(Hammer);
        using (host2)
        {
            host2.Step();
            waiting.StopAnimation(); // knocked away during the first wait
            // 100 steps are 2 s, well past the 0.5 s delay, so a wait that still ran out after the
            // stop would start the cycle and be caught.
            host2.Step(100);
            Assert.False(waiting.IsCycling);
            Assert.Equal(4f, head2.LocalPosition.Y);
        }
    }

    [Fact]
    public void A_glove_punches_out_and_back()
    {
        var (host, glove, part) = One<BoxingPunch>((m, p) => m.With("_AnimateTr", p)
            .With("_InitialPos", Vector3.Zero).With("_FinalPos", new Vector3(3, 0, 0))
            .With("_TimeForInitialToFinal", 0.2f).With("_TimeForFinalToInitial", 0.4f)
            .With("_TimeForMiddleGap", 0.2f).With("_TimeForInitialGap", 0.2f));
        using (host)
        {
            // The first step, then 10 of gap and 10 of punching out; the 30 that follow are 10
            // held out and 20 coming back.
            host.Step(1 + 20);
            Assert.Equal(3f, part.LocalPosition.X, 2);
            host.Step(30);
            Assert.Equal(0f, part.LocalPosition.X, 2);
            Assert.True(glove.IsCycling);
        }
    }

    /// <summary>
    /// Each row holds a label, a builder and the error text to look for. The builder is a function
    /// because the scene it needs exists only once the test loads it.
    /// </summary>
    public static TheoryData<string, Func<Scene, Behaviour>, string> BadMotions => new()
    {
        { "hammer without a head", s => new SceneObject("Hammer1", s).AddComponent<HammerAnim>().With("_TimeForInitialToFinal", 1f), "HammerAnim 'Hammer1' has no moving part set; it stays still." },
        { "hammer with a cycle of no length", s => Part(s, "Hammer2", (o, p) => o.AddComponent<HammerAnim>().With("_HammerTr", p)), "HammerAnim 'Hammer2' has a cycle of no length; it stays still." },
        { "glove with a negative time", s => Part(s, "Glove1", (o, p) => o.AddComponent<BoxingPunch>().With("_AnimateTr", p).With("_TimeForInitialToFinal", 0.5f).With("_TimeForMiddleGap", -1f)), "BoxingPunch 'Glove1' has a negative or unreadable time; it stays still." },
        { "glove with an unreadable position", s => Part(s, "Glove2", (o, p) => o.AddComponent<BoxingPunch>().With("_AnimateTr", p).With("_TimeForInitialToFinal", 0.5f).With("_FinalPos", new Vector3(float.NaN, 0, 0))), "BoxingPunch 'Glove2' has an unreadable position; it stays still." },
        { "spinner with an unreadable speed", s => Part(s, "Spinner1", (o, p) => o.AddComponent<Spin>().With("_TransformToRotate", p).With("_RotSpeed", new Vector3(0, float.PositiveInfinity, 0))), "Spin 'Spinner1' has an unreadable turn; it stays still." },
        { "sliding block standing still by speed", s => Part(s, "Slider1", (o, p) => o.AddComponent<MoveableObstacle>().With("_ShouldMove", true).With("_MovingTransform", p).With("_StartTransform", p).With("_EndTransform", p).With("_MoveSpeed", -2f)), "MoveableObstacle 'Slider1' has a speed that is not above zero; it stays still." },
        { "sliding block without end points", s => Part(s, "Slider2", (o, p) => o.AddComponent<MoveableObstacle>().With("_ShouldMove", true).With("_MovingTransform", p).With("_MoveSpeed", 2f)), "MoveableObstacle 'Slider2' needs its moving part and both end points; it stays still." },
    };

    /// <summary>
    /// The part starts at height 2 and not at the origin, so a motion that wrote a zero position to
    /// it would be noticed.
    /// </summary>
    private static Behaviour Part(Scene s, string name, Func<SceneObject, Transform, Behaviour> add)
    {
        var o = new SceneObject(name, s);
        var p = new SceneObject("Part", s);
        p.Transform.SetParent(o.Transform, false);
        p.Transform.LocalPosition = new Vector3(0, 2, 0);
        return add(o, p.Transform);
    }

    [Theory]
    [MemberData(nameof(BadMotions))]
    public void A_motion_with_bad_settings_says_which_object_and_holds_still(string _, Func<Scene, Behaviour> build, string error)
    {
        using var host = new HeadlessHost(delta: 0.02f).WithGameLayers();
        Behaviour motion = null!;
        host.Load("Bad", s => motion = build(s));
        host.Step(200); // no exception out of any frame
        Assert.True(host.Capture.Contains(error, LogLevel.Error), string.Join("\n", host.LogLines.Select(l => l.Text)));
        // Rows made with Part are checked on the child, which must still be at (0, 2, 0). The
        // hammer without a head has no child, so the object itself is checked at the origin.
        Transform moving = motion.Transform.ChildCount > 0 ? motion.Transform.GetChild(0) : motion.Transform;
        Assert.Equal(motion.Transform.ChildCount > 0 ? new Vector3(0, 2, 0) : Vector3.Zero, moving.LocalPosition);
        Assert.Equal(Quaternion.Identity, moving.LocalRotation);
    }
}
