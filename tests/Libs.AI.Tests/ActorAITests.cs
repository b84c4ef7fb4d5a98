/*
 * Checks the life of an ActorAI from creation through ticking and locking to destruction. Rig
 * builds a walker with the navigation agent and a child body with the actor, and gives the actor
 * recording tasks that share one journal with the actor's events. A test steps the host by whole
 * frames and compares the journal or a tick count, so the order of calls is checked as well as
 * their number. Most expectations rest on 13 frames making one tick.
 */
using GearRun.Engine;
using GearRun.Libs.AI;

namespace GearRun.Libs.AI.Tests;

public class ActorAITests
{
    /// <summary>
    /// Setup runs inside the load action, after the tasks and journal handlers are in place but
    /// before the actor initialises, so a test can still replace the description or change the
    /// interval there.
    /// </summary>
    private static (HeadlessHost Host, ActorAI Ai, List<string> Journal, RecordingOutputTask Output) Rig(float delta = 1f / 60f, Action<ActorAI>? setup = null)
    {
        var journal = new List<string>();
        var output = new RecordingOutputTask(journal, "out");
        var host = new HeadlessHost(delta);
        ActorAI ai = null!;
        host.Load("Actor", s =>
        {
            var walker = new SceneObject("Walker", s);
            walker.AddComponent<NavigationAgent>();
            var body = new SceneObject("Body", s);
            body.Transform.SetParent(walker.Transform);
            ai = body.AddComponent<ActorAI>();
            // The null entries sit before, between and after real tasks on purpose: the actor has
            // to step over them while keeping the order of the rest.
            ai.description = new AIDescription
            {
                inputTasks = [new RecordingInputTask(journal, "in1"), null, new RecordingInputTask(journal, "in2")],
                outputTasks = [null, output],
            };
            ai.OnInitAIEv += () => journal.Add("init event");
            // Comparing the argument with the actor's own AIOutput makes a wrong object show up as
            // a different journal line.
            ai.OnUpdateAI += o => journal.Add(o == ai.AIOutput ? "update" : "update with a stranger");
            ai.OnTickAIEv += () => journal.Add("tick");
            setup?.Invoke(ai);
        });
        return (host, ai, journal, output);
    }

    [Fact]
    public void Creation_initialises_the_tasks_in_order_then_raises_the_event_and_finds_the_agent_above()
    {
        var (host, ai, journal, _) = Rig();
        using (host)
        {
            // started=False in the input tasks' lines shows that AI_Started turns true only after
            // they have been initialised.
            Assert.Equal(["in1:init started=False", "in2:init started=False", "out:init", "init event"], journal);
            Assert.True(ai.AI_Started);
            Assert.False(ai.IsLocked);
            Assert.Equal(1f, ai.TimeScale);
            // The agent is on the parent, not on the actor's own object, so this needs a search up
            // the hierarchy.
            Assert.NotNull(ai.Agent);
            Assert.Null(ai.AIOutput.Target);
            Assert.Equal(default, ai.AIOutput.TargetPoint);
            Assert.Equal(default, ai.AIOutput.TargetDirection);
            Assert.IsType<AIInput>(ai.AIInput);

            journal.Clear();
            SceneObject.DestroyNow(ai.SceneObject);
            Assert.Equal(["in1:cleanup", "in2:cleanup", "out:cleanup"], journal);
        }
    }

    /// <summary>
    /// The 1/60 s row is the one that proves the remainder is dropped: 13 frames overshoot 0.2 s by
    /// one frame, and carrying that over would bring the second tick at frame 25 instead of 26.
    /// </summary>
    [Theory]
    [InlineData(1f / 64f, 0.2f, new[] { 13, 26, 39 })] // 12.8 frames: the 13th passes 0.2 s and the remainder is dropped
    [InlineData(1f / 60f, 0.2f, new[] { 13, 26, 39 })] // 12 frames make 0.2 s, which is not more than it
    [InlineData(1f / 64f, 0f, new[] { 1, 2, 3 })]
    public void A_tick_comes_on_the_first_frame_past_the_interval_and_the_timer_restarts(float delta, float interval, int[] frames)
    {
        var ticks = new List<int>();
        var (host, ai, _, _) = Rig(delta, a => a.tickInterval = interval);
        using (host)
        {
            ai.OnTickAIEv += () => ticks.Add(host.World.Time.FrameCount);
            int first = host.World.Time.FrameCount;
            host.Step(frames[^1]);
            Assert.Equal(frames, ticks.Select(f => f - first).ToArray());
        }
    }

    /// <summary>
    /// At scale 1 a tick takes 13 frames, so 65 frames give 5. At scale 2, 0.2 s takes 6.4 frames,
    /// rounded up to 7, and 65 / 7 gives 9 whole ticks. In real time the world's scale is ignored,
    /// but the actor's own scale of 0 still stops it.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1f, 5)]
    [InlineData(false, 1f, 0f, 0)]
    [InlineData(false, 0f, 1f, 0)]
    [InlineData(true, 0f, 1f, 5)]
    [InlineData(true, 1f, 0f, 0)]
    [InlineData(false, 1f, 2f, 9)] // 6.4 frames a tick: every 7th frame
    public void Ticking_follows_game_or_real_time_times_the_actors_own_scale(bool realtime, float worldScale, float aiScale, int expectedTicks)
    {
        int ticks = 0;
        var (host, ai, _, _) = Rig(1f / 64f, a => a.realtime = realtime);
        using (host)
        {
            ai.TimeScale = aiScale;
            ai.OnTickAIEv += () => ticks++;
            host.World.Time.TimeScale = worldScale;
            host.Step(5 * 13);
            Assert.Equal(expectedTicks, ticks);
        }
    }

    [Fact]
    public void A_locked_actor_only_ticks_until_its_unlock_condition_holds()
    {
        bool done = false;
        var (host, ai, journal, output) = Rig(1f / 64f);
        using (host)
        {
            // The condition is only handed to the task here; the task installs it on the actor
            // during its first output, so the first tick is still a full one.
            output.Unlock = () => done;
            journal.Clear();
            host.Step(13);
            Assert.Equal(["in1:input", "in2:input", "out:output", "update", "tick"], journal);
            Assert.True(ai.IsLocked);

            journal.Clear();
            host.Step(2 * 13);
            Assert.Equal(["tick", "tick"], journal);

            // The condition is looked at when a tick comes due, so the full pass follows 13 frames
            // later, and that pass locks the actor again.
            done = true;
            journal.Clear();
            host.Step(13);
            Assert.Equal(["in1:input", "in2:input", "out:output", "update", "tick"], journal);
            Assert.True(ai.IsLocked);
        }
    }

    [Fact]
    public void The_default_condition_and_a_missing_one_both_make_every_tick_full()
    {
        var (host, ai, journal, output) = Rig(1f / 64f);
        using (host)
        {
            host.Step(2 * 13);
            // The third tick clears the condition during its output, so the fourth is the first
            // one decided with none. A count of 4 therefore covers both the default and the null
            // case.
            output.ClearUnlock = true;
            host.Step(2 * 13);
            Assert.Null(ai.UnlockCondition);
            Assert.Equal(4, journal.Count(l => l == "update"));
        }
    }

    [Fact]
    public void Without_a_description_nothing_ticks()
    {
        int ticks = 0;
        var (host, ai, _, _) = Rig(1f / 64f, a => a.description = null);
        using (host)
        {
            ai.OnTickAIEv += () => ticks++;
            // 30 frames would hold two ticks at the usual 13 frames each.
            host.Step(30);
            Assert.Equal(0, ticks);
            Assert.True(ai.AI_Started);
        }
    }

    [Theory]
    [InlineData(true, new[] { "in1:debug", "in2:debug", "out:debug" })]
    [InlineData(false, new string[0])]
    public void Debug_drawing_reaches_the_tasks_only_when_asked_for(bool willDebug, string[] expected)
    {
        var (host, ai, journal, _) = Rig(setup: a => a.willDebug = willDebug);
        using (host)
        {
            journal.Clear();
            ai.DrawDebug();
            Assert.Equal(expected, journal);
        }
    }
}
