/*
 * Checks the normal run of tweens: when they end, where they start, the easing curves, transform
 * tweens, sequences and loops. Make builds a host with a fixed frame length and one transform; a
 * test then starts tweens, steps a counted number of frames and compares values at known times.
 * Most expected numbers are the elapsed time put through an ease by hand, usually Ease.Linear so
 * that the share of time equals the share of distance. Tweens do not move until the host steps, so
 * the frame counts are part of what is tested.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Tweens;

public class TweenTests
{
    // A quarter second is exact in binary, so frame sums land on round durations.
    private static (HeadlessHost host, Transform t) Make(float delta = 0.25f)
    {
        var host = new HeadlessHost(delta);
        Transform? t = null;
        host.Load("S", scene => t = new SceneObject("T", scene).Transform);
        return (host, t!);
    }

    /// <summary>
    /// The frame count is delay plus duration over 0.25, rounded up, and at least 1. For example, 1
    /// s after a 0.5 s delay takes 6 frames, 0.3 s takes 2, and a zero duration still needs one
    /// step.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 4)]
    [InlineData(1f, 0.5f, 6)]
    [InlineData(0.3f, 0f, 2)]
    [InlineData(0f, 0f, 1)]
    public void A_tween_lands_on_its_end_value_and_completes_once_after_delay_plus_duration(float duration, float delay, int frames)
    {
        var (host, _) = Make();
        using (host)
        {
            float value = 2f;
            int completions = 0;
            ValueTween<float> tween = Tween.To(() => value, v => value = v, 7.3f, duration)
                .WithDelay(delay).WithEase(Ease.Linear).OnComplete(() => completions++);

            // For the zero-duration row this steps no frames, which shows that creating the tween
            // does not yet apply its end value.
            host.Step(frames - 1);
            Assert.Equal(0, completions);
            Assert.NotEqual(7.3f, value);
            host.Step();
            // The comparison has no tolerance: the last frame must give the end value itself, not
            // an interpolation that comes out close to it.
            Assert.Equal(7.3f, value);
            Assert.Equal(1, completions);
            Assert.True(tween.IsComplete);
            host.Step(3);
            Assert.Equal(1, completions);
            Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
        }
    }

    [Fact]
    public void A_one_second_tween_at_sixty_frames_a_second_ends_on_frame_sixty()
    {
        // A sixtieth has no exact binary form, so sixty of them may add up to slightly less than
        // 1. The tween must still end on frame 60 and not need a 61st.
        var (host, t) = Make(1f / 60f);
        using (host)
        {
            var tween = Tween.MoveX(t, 1f, 1f);
            host.Step(59);
            Assert.False(tween.IsComplete);
            host.Step();
            Assert.True(tween.IsComplete);
            Assert.Equal(1f, t.Position.X);
        }
    }

    [Fact]
    public void The_start_value_is_taken_when_the_delay_is_over_and_the_default_ease_is_out_quad()
    {
        var (host, _) = Make();
        using (host)
        {
            float value = 0f;
            var tween = Tween.To(() => value, v => value = v, 10f, 1f).WithDelay(0.5f);
            Assert.Equal(Ease.OutQuad, tween.Ease);
            // At 0.25 s the tween is still inside its 0.5 s delay, so the change below comes early
            // enough to become the start value.
            host.Step();
            value = 2f; // moved by someone else during the delay
            host.Step(3);
            Assert.Equal(2f, tween.StartValue);
            // Half way (0.5 s of 1 s) on out-quad is three quarters of the distance.
            Assert.Equal(2f + 8f * 0.75f, value, 5);
        }
    }

    /// <summary>
    /// Reads the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (Ease e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one_exactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Continuous at the ends: just inside them the curve is near its end value.
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        // Floats just under 1 are about 6e-8 apart, so this argument stays distinct from 1 and
        // tests the curve, not a special case for the end point.
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
        // The in-out curves meet in the middle.
        if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal)) Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
    }

    /// <summary>
    /// The values can be worked out by hand: cubic in at one half is 0.5³ = 0.125, and cubic out is
    /// 1 - 0.125 = 0.875. The back eases leave the range from 0 to 1: in dips below 0 near the
    /// start, and out mirrors it above 1, as 1 + 0.04645056.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InBack, 0.2f, -0.04645056f)]
    [InlineData(Ease.OutBack, 0.8f, 1.04645056f)]
    public void Eases_follow_their_curves_and_back_overshoots(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Transform_tweens_move_world_and_local_axes_scale_and_turn_the_shortest_way()
    {
        var (host, t) = Make();
        using (host)
        {
            var parent = new SceneObject("P", host.Scene).Transform;
            // The offset keeps local and world positions apart: local X 5 is world X 15, so a
            // tween that used the wrong space would fail.
            parent.Position = new Vector3(10f, 0f, 0f);
            t.SetParent(parent, keepWorldPose: false);
            t.LocalPosition = new Vector3(1f, 2f, 3f);
            // From 350 to 10 degrees the short way is 20 degrees through 0, the long way 340
            // degrees through 180.
            t.Rotation = Rotation.Euler(0f, 350f, 0f);

            Tween.MoveLocalX(t, 5f, 1f);
            Tween.Scale(t, 3f, 1f);
            Tween.Rotate(t, new Vector3(0f, 10f, 0f), 1f).WithEase(Ease.Linear);
            host.Step(2);
            Assert.Equal(0f, MathX.DeltaAngle(0f, t.EulerAngles.Y), 2); // through 0, not round by 180
            // Moving along one axis must leave the other two as they were.
            Assert.Equal(new Vector2(2f, 3f), new Vector2(t.LocalPosition.Y, t.LocalPosition.Z));
            host.Step(2);
            Assert.Equal(new Vector3(5f, 2f, 3f), t.LocalPosition);
            Assert.Equal(new Vector3(3f), t.LocalScale);
            Assert.True(Rotation.Angle(t.Rotation, Rotation.Euler(0f, 10f, 0f)) < 0.01f);

            // The target is in world space, so under the parent at X 10 the local X has to end at
            // -10.
            Tween.Move(t, new Vector3(0f, 1f, 0f), 0.5f);
            host.Step(2);
            Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), t.Position) < 1e-4f);
        }
    }

    [Fact]
    public void A_sequence_plays_appended_joined_and_inserted_tweens_on_one_timeline()
    {
        var (host, t) = Make();
        using (host)
        {
            var calls = new List<string>();
            t.LocalPosition = new Vector3(-2f, 0f, 0f);
            // On the timeline the first move runs from 0 to 1 s with the joined turn from 0 to
            // 0.5, the pause lasts until 1.5, and the second move runs from 1.5 to 2.5. Insert and
            // InsertCall sit at their given times, 1.5 and 0.75, and do not lengthen it.
            // AppendCall lands at the very end, 2.5 s.
            TweenSequence seq = Tween.Sequence()
                .Append(Tween.MoveLocalX(t, 2f, 1f).WithEase(Ease.Linear).OnComplete(() => calls.Add("out")))
                .Join(Tween.RotateLocal(t, new Vector3(0f, 0f, 90f), 0.5f).WithEase(Ease.Linear))
                .AppendPause(0.5f)
                .Append(Tween.MoveLocalX(t, -2f, 1f).WithEase(Ease.Linear))
                .Insert(1.5f, Tween.RotateLocal(t, Vector3.Zero, 0.5f).WithEase(Ease.Linear))
                .InsertCall(0.75f, () => calls.Add("cb"))
                .AppendCall(() => calls.Add("end"))
                .OnComplete(() => calls.Add("done"));
            Assert.Equal(2.5f, seq.Duration);

            host.Step(2); // 0.5 s
            Assert.Equal(0f, t.LocalPosition.X, 5);
            Assert.Equal(90f, t.LocalEulerAngles.Z, 2);
            host.Step(2); // 1.0 s: the first move has landed, then the pause
            Assert.Equal(2f, t.LocalPosition.X);
            // Callbacks fire in time order, not in the order they were added: the inserted call at
            // 0.75 s comes before the move's completion at 1 s.
            Assert.Equal(["cb", "out"], calls);
            host.Step(2); // 1.5 s: the second move starts from where the first ended
            Assert.Equal(2f, t.LocalPosition.X);
            host.Step(); // 1.75 s
            // A quarter of the way from 2 to -2 is 1, while the shorter turn back from 90 is
            // already half done at 45.
            Assert.Equal(1f, t.LocalPosition.X, 5);
            Assert.Equal(45f, t.LocalEulerAngles.Z, 2);
            host.Step(3); // 2.5 s
            Assert.Equal(-2f, t.LocalPosition.X);
            // The last call and the sequence's completion fall on the same moment; the parts
            // finish first.
            Assert.Equal(["cb", "out", "end", "done"], calls);
            Assert.False(seq.IsAlive);
        }
    }

    [Fact]
    public void A_long_frame_plays_every_part_of_a_sequence_it_passes_in_order()
    {
        var (host, t) = Make(0.25f);
        using (host)
        {
            var calls = new List<string>();
            // Both moves take 0.2 s together and fit into one 0.25 s frame. Each callback records
            // X as it runs, so "a@4" proves that the second move had not yet been applied when the
            // first completed.
            Tween.Sequence()
                .Append(Tween.MoveX(t, 4f, 0.1f).OnComplete(() => calls.Add($"a@{t.Position.X}")))
                .AppendCall(() => calls.Add("cb"))
                .Append(Tween.MoveX(t, 8f, 0.1f).OnComplete(() => calls.Add($"b@{t.Position.X}")));
            host.Step();
            Assert.Equal(["a@4", "cb", "b@8"], calls);
        }
    }

    [Fact]
    public void An_endless_sequence_keeps_restarting_and_its_tweens_wait_their_delays_every_loop()
    {
        var (host, t) = Make();
        using (host)
        {
            // Drop after a 0.5 s pause, then rise after another: one loop is 0.5 + 0.5 + 0.5 + 0.5 = 2 s.
            int drops = 0;
            TweenSequence seq = Tween.Sequence()
                .Append(Tween.MoveY(t, -1f, 0.5f).WithDelay(0.5f).WithEase(Ease.Linear).OnComplete(() => drops++))
                .Append(Tween.MoveY(t, 0f, 0.5f).WithDelay(0.5f).WithEase(Ease.Linear))
                .WithLoops(-1).WithId(402);
            Assert.Equal(2f, seq.Duration);

            var ys = new List<float>();
            for (int i = 0; i < 24; i++)
            {
                host.Step();
                ys.Add(t.Position.Y);
            }
            // One loop in quarter seconds: two frames of delay at 0, the drop through -0.5 to -1,
            // two frames of delay at -1, and the rise through -0.5 to 0. The 24 frames make three
            // loops.
            float[] loop = [0f, 0f, -0.5f, -1f, -1f, -1f, -0.5f, 0f];
            for (int i = 0; i < ys.Count; i++) Assert.Equal(loop[i % loop.Length], ys[i], 5);
            // The completion callback of a part fires once in each loop, even though the sequence
            // as a whole never completes.
            Assert.Equal(3, drops);
            Assert.True(seq.IsAlive);
            Assert.True(Tween.IsRunning(402));
        }
    }

    /// <summary>
    /// Each loop lasts 0.5 s, or two frames. Restart shows 1 at the end of each loop and 0.5 on the
    /// next frame; back and forth runs the second loop down to 0 and the third up again, so both
    /// modes end at 1.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.Restart, new[] { 0.5f, 1f, 0.5f, 1f, 0.5f, 1f })]
    [InlineData(LoopMode.BackAndForth, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f })]
    public void A_looping_tween_restarts_or_comes_back(LoopMode mode, float[] expected)
    {
        var (host, _) = Make();
        using (host)
        {
            float value = 0f;
            int completions = 0;
            Tween.To(() => value, v => value = v, 1f, 0.5f).WithEase(Ease.Linear).WithLoops(3, mode)
                .OnComplete(() => completions++);
            var seen = new List<float>();
            for (int i = 0; i < expected.Length; i++)
            {
                host.Step();
                seen.Add(value);
            }
            Assert.Equal(expected, seen);
            // Completion comes after the third loop, not after each one.
            Assert.Equal(1, completions);
        }
    }
}
