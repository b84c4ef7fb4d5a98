/*
 * Covers routines: iterator methods that a behaviour runs in pieces across frames, pausing at what
 * they yield. Make supplies a host with a started behaviour, and Record a body that logs when it
 * begins and resumes; the tests run such bodies, step the host and read the log. Frames last 0.1
 * seconds, so a wait in seconds maps to a countable number of steps. The caller owns the host that
 * Make returns and disposes it with a using block.
 */
using System.Collections;

namespace GearRun.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public Routine Run(IEnumerator body) => StartRoutine(body);
    }

    private static (HeadlessHost host, Host behaviour) Make(float delta = 0.1f)
    {
        var host = new HeadlessHost(delta);
        Host? b = null;
        host.Load("S", scene => b = new SceneObject("H", scene).AddComponent<Host>());
        // One frame passes so that the behaviour has started; frame numbers in the tests must
        // therefore be counted from here, not from zero.
        host.Step();
        return (host, b!);
    }

    /// <summary>
    /// Logs the begin entry before the first yield, then yields the same wait object repeat times.
    /// With repeat 0 it finishes without yielding.
    /// </summary>
    private static IEnumerator Record(List<string> log, string name, object? wait, int repeat = 1)
    {
        log.Add($"{name}.begin");
        for (int i = 0; i < repeat; i++)
        {
            yield return wait;
            log.Add($"{name}.resumed");
        }
    }

    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        var (host, b) = Make();
        using (host)
        {
            var log = new List<string>();
            Routine r = b.Run(Record(log, "r", null));
            Assert.Equal(["r.begin"], log);
            Assert.True(r.IsRunning);
            host.Step();
            Assert.Equal(["r.begin", "r.resumed"], log);
            Assert.True(r.IsCompleted);
        }
    }

    /// <summary>
    /// Functions rather than waits, so that a test run makes its wait once its host exists. For
    /// 0.35 seconds, three frames make 0.3, which is too early, and the fourth makes 0.4.
    /// </summary>
    public static TheoryData<string, Func<Wait>, int> Waits => new()
    {
        // name, wait, frames of 0.1 s until resumed (game time under time scale 1)
        { "next frame", () => Wait.NextFrame, 1 },
        { "seconds", () => Wait.Seconds(0.35f), 4 },
        { "seconds zero still waits a frame", () => Wait.Seconds(0f), 1 },
        { "real seconds", () => Wait.RealSeconds(0.35f), 4 },
        { "frames", () => Wait.Frames(3), 3 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_on_the_frame_it_promises(string name, Func<Wait> wait, int frames)
    {
        var (host, b) = Make(0.1f);
        using (host)
        {
            var log = new List<string>();
            b.Run(Record(log, name, wait()));
            // Runs one frame fewer than promised to show that the wait does not end early; the
            // Step after the loop is the promised frame.
            for (int i = 1; i < frames; i++)
            {
                host.Step();
                Assert.DoesNotContain($"{name}.resumed", log);
            }
            host.Step();
            Assert.Contains($"{name}.resumed", log);
        }
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_but_real_time_waits_do_not()
    {
        var (host, b) = Make(0.1f);
        using (host)
        {
            var log = new List<string>();
            host.World.Time.TimeScale = 0f;
            b.Run(Record(log, "game", Wait.Seconds(0.2f)));
            b.Run(Record(log, "real", Wait.RealSeconds(0.2f)));
            // Ten frames are 1 real second, well past 0.2, while game time has not moved.
            host.Step(10);
            Assert.Contains("real.resumed", log);
            Assert.DoesNotContain("game.resumed", log);
            host.World.Time.TimeScale = 1f;
            host.Step(3);
            Assert.Contains("game.resumed", log);
        }
    }

    [Fact]
    public void Until_and_while_check_their_predicate_each_frame()
    {
        var (host, b) = Make();
        using (host)
        {
            var log = new List<string>();
            bool flag = false;
            b.Run(Record(log, "until", Wait.Until(() => flag)));
            b.Run(Record(log, "while", Wait.While(() => !flag)));
            host.Step(5);
            Assert.Equal(["until.begin", "while.begin"], log);
            flag = true;
            host.Step();
            Assert.Equal(["until.begin", "while.begin", "until.resumed", "while.resumed"], log);
        }
    }

    [Fact]
    public void Nested_routines_run_inline_and_routines_can_wait_for_each_other()
    {
        var (host, b) = Make();
        using (host)
        {
            var log = new List<string>();
            IEnumerator Outer()
            {
                log.Add("outer.begin");
                // A yielded iterator runs as part of this routine: its first piece runs at once,
                // and when it ends the outer body goes on in the same step.
                yield return Record(log, "inner", null, repeat: 2);
                log.Add("outer.after-inner");
                // A yielded Routine runs on its own, and the outer one waits for it to finish.
                yield return b.Run(Record(log, "other", Wait.Frames(2)));
                log.Add("outer.end");
            }
            Routine outer = b.Run(Outer());
            Assert.Equal(["outer.begin", "inner.begin"], log);
            host.Step(2);
            Assert.Equal(["outer.begin", "inner.begin", "inner.resumed", "inner.resumed", "outer.after-inner", "other.begin"], log);
            host.Step(3);
            Assert.Equal("outer.end", log[^1]);
            Assert.True(outer.IsCompleted);
        }
    }

    [Fact]
    public void A_waiting_routine_goes_on_in_the_step_its_routine_finishes()
    {
        var (host, b) = Make();
        using (host)
        {
            var log = new List<string>();
            IEnumerator Waiter()
            {
                // With repeat 0 the routine is complete before Run returns, so the waiter passes
                // this yield without losing a frame, and EndOfFrame is not reached.
                yield return b.Run(Record(log, "done-at-once", Wait.EndOfFrame, repeat: 0));
                log.Add("after-finished");
                yield return b.Run(Record(log, "later", Wait.Frames(2)));
                log.Add($"after-later@{host.World.Time.FrameCount}");
            }
            int start = host.World.Time.FrameCount;
            b.Run(Waiter());
            Assert.Equal(["done-at-once.begin", "after-finished", "later.begin"], log);
            host.Step(2);
            // Frames(2) ends in frame start + 2, and the waiter resumes in that same frame, not
            // one later.
            Assert.Equal($"after-later@{start + 2}", log[^1]);
        }
    }

    [Fact]
    public void Routines_end_with_stop_calls_and_with_their_host()
    {
        var (host, b) = Make();
        using (host)
        {
            var log = new List<string>();
            Routine one = b.Run(Record(log, "one", null, repeat: 100));
            Routine two = b.Run(Record(log, "two", null, repeat: 100));
            b.StopRoutine(one);
            host.Step();
            Assert.True(one.IsStopped);
            Assert.Contains("two.resumed", log);

            b.StopAllRoutines();
            Assert.True(two.IsStopped);

            // Three ways to end the host. Destruction must come last, since the host cannot be
            // revived for another round.
            foreach (Action<Host> end in new Action<Host>[] { h => h.Enabled = false, h => h.SceneObject.SetActive(false), h => SceneObject.DestroyNow(h.SceneObject) })
            {
                // Undoes the previous round; a routine started on an inactive host is stopped at
                // once, so the round would prove nothing.
                if (!b.IsActiveAndEnabled) { b.Enabled = true; b.SceneObject.SetActive(true); }
                Routine r = b.Run(Record(log, "r", null, repeat: 100));
                end(b);
                Assert.True(r.IsStopped);
            }
            Assert.Equal(0, host.World.Routines.RunningCount);
        }
    }

    [Fact]
    public void Starting_on_an_inactive_host_ends_at_once_with_a_warning()
    {
        var (host, b) = Make();
        using (host)
        {
            b.Enabled = false;
            var log = new List<string>();
            Routine r = b.Run(Record(log, "r", null));
            Assert.True(r.IsStopped);
            // Even the begin entry is missing, so the body was not entered; the caller still gets
            // a Routine object, already stopped.
            Assert.Empty(log);
            Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning);
        }
    }
}
