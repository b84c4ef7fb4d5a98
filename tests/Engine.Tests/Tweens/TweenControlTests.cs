/*
 * Covers what happens to tweens from outside their normal run: killing by id or target, chaining
 * from callbacks, stopped time, destroyed objects, throwing callbacks and misuse of sequences.
 * Each test gets a host and a transform from Make, starts tweens through the static Tween methods
 * and advances them with host.Step, a quarter second at a time. The caller owns the host and
 * disposes it with a using block. Expected values follow from counting frames: four steps make one
 * second.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Tweens;

public class TweenControlTests
{
    /// <summary>
    /// Has no behaviour of its own; an instance serves as an object id for a tween, next to the
    /// integer ids.
    /// </summary>
    private sealed class Owner : Behaviour
    {
    }

    /// <summary>
    /// Pass rethrow as false when a test expects a callback to throw, so that the host logs the
    /// exception and the step goes on.
    /// </summary>
    private static (HeadlessHost host, Transform t) Make(bool rethrow = true)
    {
        var host = new HeadlessHost(0.25f, rethrowExceptions: rethrow);
        Transform? t = null;
        host.Load("S", scene => t = new SceneObject("T", scene).Transform);
        return (host, t!);
    }

    [Fact]
    public void Killing_by_id_leaves_the_value_where_it_is_and_skips_completion()
    {
        var (host, t) = Make();
        using (host)
        {
            Owner owner = t.SceneObject.AddComponent<Owner>();
            int completions = 0;
            float fill = 0f;
            Tween.To(() => fill, v => fill = v, 1f, 1f).WithEase(Ease.Linear).WithId(203).OnComplete(() => completions++);
            Tween.MoveX(t, 4f, 1f).WithEase(Ease.Linear).WithId(owner).OnComplete(() => completions++);
            Tween.Scale(t, 2f, 1f).WithId(204);
            // Two steps are 0.5 s, half of each linear tween: fill reaches 0.5 and X reaches 2,
            // where the kills below must leave them.
            host.Step(2);

            Assert.Equal(1, Tween.Kill(203));
            Assert.Equal(1, Tween.Kill(owner));
            // Kill returns how many tweens it stopped, so a second call with the same id gives 0.
            Assert.Equal(0, Tween.Kill(203));
            Assert.False(Tween.IsRunning(203));
            Assert.True(Tween.IsRunning(204));
            host.Step(4);
            Assert.Equal(0.5f, fill);
            Assert.Equal(2f, t.Position.X);
            Assert.Equal(0, completions);

            // Killing and starting again carries on from wherever the value was left.
            var again = Tween.To(() => fill, v => fill = v, 0f, 1f).WithId(203);
            // The start value is read when the tween first plays, so it is checked after a step
            // and not straight after creation.
            host.Step();
            Assert.Equal(0.5f, again.StartValue);
        }
    }

    [Fact]
    public void Killing_with_completion_jumps_to_the_end_and_an_endless_loop_to_the_end_of_its_loop()
    {
        var (host, t) = Make();
        using (host)
        {
            var calls = new List<string>();
            Tween.MoveY(t, 3f, 1f).WithId(1).OnComplete(() => calls.Add("move"));
            Tween.Sequence()
                .Append(Tween.Scale(t, 2f, 0.5f))
                .Append(Tween.Scale(t, 1.5f, 0.5f))
                .WithLoops(-1).WithId(402).OnComplete(() => calls.Add("seq"));
            host.Step(5); // second loop of the sequence, in its first half

            Tween.Kill(1, complete: true);
            Tween.Kill(402, complete: true);
            Assert.Equal(3f, t.Position.Y);
            // At 1.25 s the first scale, towards 2, is still playing. Completion has to go on
            // through the second one, so the result is its end value, 1.5.
            Assert.Equal(new Vector3(1.5f), t.LocalScale);
            Assert.Equal(["move", "seq"], calls);
            Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
        }
    }

    [Fact]
    public void Killing_by_target_matches_the_transform_or_a_given_target()
    {
        var (host, t) = Make();
        using (host)
        {
            var other = new SceneObject("O", host.Scene).Transform;
            Tween.MoveX(t, 1f, 1f);
            Tween.Scale(t, 2f, 1f);
            Tween.MoveX(other, 1f, 1f);
            // The sequence gets its own target, and the scale inside it is no longer matched or
            // counted separately. Killing 201 therefore gives 1, and just the plain MoveX on the
            // other transform stays active.
            Tween.Sequence().Append(Tween.Scale(other, 2f, 1f)).WithTarget(201);

            Assert.Equal(2, Tween.KillTarget(t));
            Assert.Equal(1, Tween.KillTarget(201));
            Assert.Equal(1, host.World.GetSystem<TweenSystem>().ActiveCount);
        }
    }

    [Fact]
    public void A_completion_callback_can_start_the_next_tweens_which_play_from_the_next_step()
    {
        var (host, t) = Make();
        using (host)
        {
            int arrived = 0;
            Tween.Move(t, new Vector3(0f, 300f, 0f), 0.5f).OnComplete(() =>
            {
                Tween.Rotate(t, new Vector3(0f, 0f, -25f), 0.25f);
                Tween.Move(t, new Vector3(100f, 0f, 0f), 0.5f).OnComplete(() => arrived++);
            });
            int frames = host.RunUntil(() => arrived > 0, 20, "the second flight to land");
            // The first flight lands on frame 2 and its callback starts the second, which needs
            // frames 3 and 4. Had the new tweens moved in the step that created them, the count
            // would be 3.
            Assert.Equal(4, frames);
            Assert.Equal(new Vector3(100f, 0f, 0f), t.Position);
            // Euler angles read back in the range from 0 to 360, so -25 appears as 335.
            Assert.Equal(335f, t.EulerAngles.Z, 2);
        }
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_tweens_but_not_unscaled_ones()
    {
        var (host, _) = Make();
        using (host)
        {
            float game = 0f, unscaled = 0f;
            Tween.To(() => game, v => game = v, 1f, 1f).WithEase(Ease.Linear);
            Tween.To(() => unscaled, v => unscaled = v, 1f, 1f).WithEase(Ease.Linear).Unscaled();
            host.Step();
            host.World.Time.TimeScale = 0f;
            // The game tween keeps the 0.25 from its one running step, while the unscaled one has
            // had three steps and stands at 0.75.
            host.Step(2);
            Assert.Equal(0.25f, game);
            Assert.Equal(0.75f, unscaled);
            host.World.Time.TimeScale = 1f;
            // Three more quarters finish the game tween. The unscaled one ends after the first of
            // them and must then hold its value.
            host.Step(3);
            Assert.Equal(1f, game);
            Assert.Equal(1f, unscaled);
        }
    }

    [Fact]
    public void A_tween_or_sequence_on_a_destroyed_object_stops_quietly()
    {
        var (host, t) = Make();
        using (host)
        {
            var other = new SceneObject("O", host.Scene).Transform;
            int completions = 0;
            float fill = 0f;
            Tween.MoveX(t, 5f, 1f).OnComplete(() => completions++);
            // This sequence is still playing its part on the living object when the other one is
            // destroyed; it has to stop as a whole, endless loop included.
            Tween.Sequence().Append(Tween.MoveX(other, 1f, 0.5f)).Append(Tween.MoveX(t, 0f, 0.5f)).WithLoops(-1)
                .OnComplete(() => completions++);
            // The setter here touches no scene object, so only WithTarget ties this tween to the
            // destroyed one.
            Tween.To(() => fill, v => fill = v, 1f, 1f).WithTarget(t.SceneObject).OnComplete(() => completions++);
            host.Step();

            SceneObject.Destroy(t.SceneObject);
            // Eight frames are 2 s, longer than the one-second tweens, so a completion that was
            // merely late would be seen.
            host.Step(8);
            Assert.Equal(0, completions);
            Assert.Equal(0, host.World.GetSystem<TweenSystem>().ActiveCount);
        }
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_its_tween_dropped_while_the_others_play_on()
    {
        var (host, t) = Make(rethrow: false);
        using (host)
        {
            Tween.MoveX(t, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("broken"));
            Tween.MoveY(t, 1f, 1f);
            host.Step(5);
            // OnUpdate would throw on each frame the tween is played, so a single line proves it
            // was dropped after the first.
            Assert.Single(host.LogLines, l => l.Text.Contains("broken", StringComparison.Ordinal));
            Assert.Equal(1f, t.Position.Y);
        }
    }

    [Fact]
    public void A_sequence_refuses_what_it_could_not_play()
    {
        var (host, t) = Make();
        using (host)
        {
            TweenSequence seq = Tween.Sequence();
            // An endless tween has no finite length, so nothing could be placed after it on the
            // timeline.
            Assert.Throws<ArgumentException>(() => seq.Append(Tween.MoveX(t, 1f, 1f).WithLoops(-1)));
            Assert.Throws<NotSupportedException>(() => seq.WithLoops(2, LoopMode.BackAndForth));
            var placed = Tween.MoveY(t, 1f, 1f);
            seq.Append(placed);
            // A placed tween belongs to its sequence: it can neither join a second one nor have
            // its delay changed, which would shift a timeline already laid out.
            Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(placed));
            Assert.Throws<InvalidOperationException>(() => placed.WithDelay(1f));
            // The first step starts the sequence, and from then on its parts are fixed.
            host.Step();
            Assert.Throws<InvalidOperationException>(() => seq.Append(Tween.MoveZ(t, 1f, 1f)));
        }
    }
}
