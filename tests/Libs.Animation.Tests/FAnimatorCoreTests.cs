/*
 * Checks FAnimator: how it builds its graph, cross-fades between states, completes clips, raises
 * events and callbacks, and reacts to pausing, visibility and destruction. Each test makes a Rig
 * with a player on an object, calls Play or its relatives, and steps frames of 1/8 s, so a 0.5 s
 * fade moves a quarter of the weight per step. Clips made without a length take 9 frames to
 * complete a pass. Calls made in beforeReady come before start-up and are held back until the
 * graph exists.
 */
using GearRun.Engine;
using GearRun.Libs.Animation;

namespace GearRun.Libs.Animation.Tests;

public class FAnimatorCoreTests
{
    [Fact]
    public void Start_up_builds_the_graph_with_one_mixer_input_per_registered_clip_and_controller()
    {
        MotionClip idle = Rig.Clip("Idle");
        MotionClip run = Rig.Clip("Run");
        var controller = new ClipController { Name = "Moves" };
        using var rig = new Rig(p =>
        {
            p.defaultClip = Rig.Wrap(idle);
            // The null, the wrapper without a clip and the second wrapper of Idle add no state, so
            // only Run is new here.
            p.preloadClips.AddRange([null, Rig.Wrap(run), new FAnimationClip(), Rig.Wrap(idle)]);
        }, controller: controller);
        FAnimator p = rig.Player;

        Assert.True(p.IsReady);
        // The name ends in a part that the test cannot know. Splitting at the underscores gives
        // that last part, and its length is cut from the end, which leaves the fixed prefix with
        // its trailing underscore.
        Assert.Equal($"FAnimator_Hero_Root_", p.GraphName[..^p.GraphName.Split('_')[^1].Length]);
        // The order is default clip, controller, then preloaded clips, and a state's place in the
        // list is also its mixer input, as the next check shows.
        Assert.Equal(["Idle", "Moves", "Run"], p.states!.Select(s => s.AnimationStateName));
        Assert.Equal([0, 1, 2], p.states!.Select(s => s.PlayableIDOnMixer));
        Assert.Equal(3, p.Mixer!.InputCount);
        Assert.Same(p.states![0], p.CurrentState);
        Assert.Equal([1f, 0f, 0f], Enumerable.Range(0, 3).Select(p.Mixer.GetInputWeight));
        Assert.NotNull(rig.Object.GetComponent<AnimationPlaylistRunner>());
        Assert.True(p.IsPlaying(idle));
    }

    [Fact]
    public void Calls_before_start_up_run_after_it_with_the_last_calls_fade_and_callback_which_can_run_twice()
    {
        MotionClip a = Rig.Clip("A");
        MotionClip b = Rig.Clip("B");
        var calls = new List<string>();
        using var rig = new Rig(beforeReady: p =>
        {
            Assert.False(p.IsReady);
            Assert.Null(p.GetStateForClip(a));
            // Only the clip of this call survives the wait. When both calls are run after
            // start-up, A gets B's fade of 0 instead of 2 s and B's callback, so "first" is never
            // heard.
            p.Play(Rig.Wrap(a, FAnimationClipMode.OneTime), 2f, () => calls.Add("first"));
            p.Play(Rig.Wrap(b, FAnimationClipMode.OneTime), 0f, () => calls.Add("second"));
        });

        Assert.Same(rig.State(b), rig.Player.CurrentState);
        Assert.Equal(0f, rig.State(a).TransitionTime);
        rig.Step();
        Assert.Equal(["second"], calls); // A was lowered to 0 at once
        // 1 + 8 steps reach frame 9, where B's single pass completes and runs the same callback a
        // second time.
        rig.Step(8);
        Assert.Equal(["second", "second"], calls); // B completes its one pass
    }

    [Fact]
    public void A_play_cross_fades_linearly_and_the_outgoing_callback_fires_at_zero()
    {
        MotionClip a = Rig.Clip("A");
        MotionClip b = Rig.Clip("B");
        using var rig = new Rig(p => p.defaultClip = Rig.Wrap(a));
        var calls = new List<string>();
        // The clip is already playing as the default, so this call serves only to attach a
        // callback to its state.
        rig.Player.Play(Rig.Wrap(a), 0f, () => calls.Add("a"));
        rig.Step();

        rig.Player.Play(Rig.Wrap(b), 0.5f, () => calls.Add("b"));
        rig.Step(2);
        // Two steps are 0.25 s, half of the fade. The two weights add up to 1 on the way, and
        // neither callback may run before the outgoing weight has reached 0.
        Assert.Equal(0.5f, rig.WeightOf(b), 4);
        Assert.Equal(0.5f, rig.WeightOf(a), 4);
        Assert.Empty(calls);
        rig.Step(2);
        Assert.Equal(1f, rig.WeightOf(b));
        Assert.Equal(0f, rig.WeightOf(a));
        Assert.Equal(["a"], calls);
        Assert.False(rig.State(a).IsPlaying);
        Assert.Equal(TransitionFlag.Done, rig.State(b).Flag);
    }

    [Fact]
    public void Playing_the_current_state_again_keeps_it_and_hands_over_the_callback_at_once()
    {
        MotionClip a = Rig.Clip("A");
        using var rig = new Rig(p => p.defaultClip = Rig.Wrap(a));
        var calls = new List<string>();
        rig.Player.Play(Rig.Wrap(a), 0.5f, () => calls.Add("first"));
        rig.Step(3);
        float timer = rig.State(a).Timer;

        // The earlier callback runs inside this call, before any step, although its animation has
        // neither ended nor faded. A caller cannot take a callback as proof that the clip played
        // through.
        rig.Player.Play(Rig.Wrap(a), 0.5f, () => calls.Add("second"));

        Assert.Equal(["first"], calls);
        Assert.Equal(1f, rig.WeightOf(a));
        Assert.Equal(timer, rig.State(a).Timer);
    }

    [Fact]
    public void DisableTransition_makes_the_next_play_a_cut_from_time_zero_once()
    {
        MotionClip a = Rig.Clip("A");
        MotionClip b = Rig.Clip("B");
        MotionClip c = Rig.Clip("C");
        using var rig = new Rig(p => p.preloadClips.AddRange([Rig.Wrap(a), Rig.Wrap(b), Rig.Wrap(c)]));
        rig.Player.Play(Rig.Wrap(b), 0f, null);
        rig.Step(3);
        // Starting c leaves b part-way through its clip and fading out, so the cut below has both
        // a running time and uneven weights to reset.
        rig.Player.Play(Rig.Wrap(c), 0.5f, null);
        rig.Step();
        Assert.True(rig.State(b).ClipPlayable!.Time > 0);

        rig.Player.DisableTransition();
        rig.Player.Play(Rig.Wrap(b), 1f, null);

        // No step lies between the play and these checks: the cut ignores the 1 s passed in, sets
        // the weights at once and rewinds b. Clearing freshPlay limits it to one call, so the next
        // play fades normally, a quarter per step.
        Assert.Equal([0f, 1f, 0f], rig.Player.states!.Select(s => rig.Player.Mixer!.GetInputWeight(s.PlayableIDOnMixer)));
        Assert.Equal(0d, rig.State(b).ClipPlayable!.Time);
        Assert.False(rig.Player.Desc.freshPlay);

        rig.Player.Play(Rig.Wrap(a), 0.5f, null);
        rig.Step();
        Assert.Equal(0.25f, rig.WeightOf(a), 4);
        Assert.Equal(0.75f, rig.WeightOf(b), 4);
    }

    /// <summary>
    /// Each row holds the mode, the repeat count and the frame of completion. A pass takes 9
    /// frames, because 8 frames make exactly 1 s and that is not yet past the end; three passes
    /// take 27. A count of 0 still plays once, and -1 means no completion within the 40 frames.
    /// </summary>
    public static TheoryData<FAnimationClipMode, int, int> Modes => new()
    {
        { FAnimationClipMode.OneTime, 1, 9 },
        { FAnimationClipMode.PlayNTimes, 3, 27 },
        { FAnimationClipMode.PlayNTimes, 0, 9 },
        { FAnimationClipMode.LoopEndWithTime, 1, 21 },
        { FAnimationClipMode.Loop, 1, -1 },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Each_mode_completes_on_its_own_rule(FAnimationClipMode mode, int repeatation, int completionFrame)
    {
        MotionClip a = Rig.Clip("A");
        using var rig = new Rig();
        FAnimationClip wrapper = Rig.Wrap(a, mode);
        wrapper.repeatation = repeatation;
        int completedAt = -1;
        int frame = 0;
        // The callback reads frame when it runs, not when it is created. A later call would
        // overwrite completedAt, so the expected value also rules out a repeat within the 40
        // frames.
        rig.Player.Play(wrapper, 0f, () => completedAt = frame);

        for (frame = 1; frame <= 40; frame++) rig.Step();

        Assert.Equal(completionFrame, completedAt);
    }

    [Fact]
    public void A_time_limited_loop_played_again_runs_its_full_time_again()
    {
        MotionClip a = Rig.Clip("A");
        MotionClip b = Rig.Clip("B");
        using var rig = new Rig();
        FAnimationClip limited = Rig.Wrap(a, FAnimationClipMode.LoopEndWithTime);
        // 1.1 s is passed at the ninth frame, so the 10 steps below are enough for one completion
        // and too few for two.
        limited.loopingAnimationTime = 1.1f;
        int completions = 0;
        rig.Player.Play(limited, 0f, () => completions++);
        rig.Step(10);
        Assert.Equal(1, completions);
        rig.Player.Play(Rig.Wrap(b), 0f, null);
        rig.Step(2);

        rig.Player.Play(limited, 0f, () => completions++);
        rig.Step(8);
        // 8 steps are 1 s, short of the 1.1 s limit. Had the time from the first run been kept,
        // the second would have completed by now.
        Assert.Equal(1, completions);
        rig.Step(2);
        Assert.Equal(2, completions);
    }

    /// <summary>
    /// At 0.5 the event comes on frame 5, the first one past 0.5 s, and again 9 frames later in
    /// each pass. A time of 1 is never passed, as the timer restarts on the frame that ends the
    /// pass. With -0.1 the restarted timer is already past the time, so the event comes on frame 9
    /// itself and not on frame 10.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 5, 14, 23 })]
    [InlineData(1f, new int[0])]
    [InlineData(-0.1f, new[] { 1, 9, 18, 27 })]
    public void Middle_events_fire_once_per_cycle_after_their_time(float fireTime, int[] frames)
    {
        MotionClip a = Rig.Clip("A");
        using var rig = new Rig();
        var fired = new List<int>();
        int frame = 0;
        FAnimationClip wrapper = Rig.Wrap(a);
        wrapper.customEvents.Add(new FAnimationMiddleEvent(fireTime, () => fired.Add(frame)));
        rig.Player.Play(wrapper, 0f, null);

        for (frame = 1; frame <= 27; frame++) rig.Step();

        Assert.Equal(frames, fired);
    }

    [Fact]
    public void End_events_fire_once_per_completion_and_start_events_on_every_start()
    {
        MotionClip a = Rig.Clip("A");
        MotionClip b = Rig.Clip("B");
        using var rig = new Rig();
        int starts = 0, ends = 0;
        FAnimationClip wrapper = Rig.Wrap(a, FAnimationClipMode.OneTime);
        wrapper.onStartEvent.OnEvent = () => starts++;
        wrapper.onEndEvent.OnEvent = () => ends++;

        rig.Player.Play(wrapper, 0f, null);
        rig.Step(12); // completes at frame 9 and fades out at once: no second end event
        Assert.Equal((1, 1), (starts, ends));

        rig.Player.Play(wrapper, 0f, null);
        rig.Player.SetAllRunningAnimationToBindPose(); // a forced reset after a fresh start fires it again
        Assert.Equal((2, 2), (starts, ends));
        rig.Player.Play(Rig.Wrap(b), 0f, null);
        // Fading b in lowers a once more, but its end event has already been raised for this start
        // and stays silent.
        rig.Step(2);
        Assert.Equal((2, 2), (starts, ends));
    }

    [Fact]
    public void A_completed_one_shot_switched_to_while_fading_out_keeps_its_weight_and_its_callback_waits()
    {
        MotionClip a = Rig.Clip("A");
        using var rig = new Rig();
        FAnimationClip wrapper = Rig.Wrap(a, FAnimationClipMode.OneTime);
        rig.Player.Play(wrapper, 0f, null);
        // 8 frames bring the clip to exactly 1 s, one frame short of completing, so the next play
        // still meets a running state.
        rig.Step(8);
        rig.Player.Play(wrapper, 1f, null); // sets the fade-out of the coming completion to 1 s
        rig.Step(3); // completes at frame 9, then fades out
        float weight = rig.WeightOf(a);
        Assert.True(weight is > 0f and < 1f);
        Assert.True(rig.State(a).CompletedEvents);

        int calls = 0;
        // The state is still the current one, so this play neither restarts it nor raises its
        // weight, and it also halts the fade-out. With nothing left to reach an end, the callback
        // waits until another play of the same clip hands it over.
        rig.Player.Play(wrapper, 1f, () => calls++);
        rig.Step(10);

        Assert.Equal(weight, rig.WeightOf(a));
        Assert.Equal(0, calls);
        rig.Player.Play(wrapper, 1f, null);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Paused_or_at_time_scale_zero_nothing_moves()
    {
        MotionClip a = Rig.Clip("A");
        MotionClip b = Rig.Clip("B");
        using var rig = new Rig(p => p.defaultClip = Rig.Wrap(a));
        rig.Player.Play(Rig.Wrap(b), 1f, null);
        rig.Step(2);
        float weight = rig.WeightOf(b);
        float timer = rig.State(b).Timer;

        rig.Player.PauseAnimation();
        rig.Step(4);
        Assert.False(rig.Player.IsRunning);
        Assert.Equal((weight, timer), (rig.WeightOf(b), rig.State(b).Timer));

        rig.Player.ResumeAnimation();
        rig.Player.TimeScale = 0f;
        rig.Step(4);
        Assert.Equal((weight, timer), (rig.WeightOf(b), rig.State(b).Timer));
        // The player's time scale reaches the clip's playable as well as the fade, so the pose
        // stops together with the weights.
        Assert.Equal(0f, rig.State(b).ClipPlayable!.Speed);

        rig.Player.TimeScale = 2f;
        rig.Step();
        // At scale 2 a step counts as 0.25 s, a quarter of the 1 s fade.
        Assert.Equal(weight + 0.25f, rig.WeightOf(b), 4);
        Assert.Equal(2f, rig.State(b).ClipPlayable!.Speed);
    }

    [Theory]
    [InlineData(FAnimatorUpdateMode.Always, true)]
    [InlineData(FAnimatorUpdateMode.OnlyGameobjectActive, true)]
    [InlineData(FAnimatorUpdateMode.GameobjectActiveAndCameraVisible, false)]
    public void Out_of_view_only_the_visibility_mode_stops_ticking(FAnimatorUpdateMode mode, bool ticksOutOfView)
    {
        MotionClip a = Rig.Clip("A");
        MotionClip b = Rig.Clip("B");
        using var rig = new Rig(p =>
        {
            p.updateMode = mode;
            p.defaultClip = Rig.Wrap(a);
        });
        rig.Player.Play(Rig.Wrap(b), 1f, null);
        rig.Step(); // starting out of view is still ticking until the first report
        Assert.Equal(0.125f, rig.WeightOf(b));

        // Until this first report the object counts as visible. Only the camera mode then holds
        // the weight at 0.125, and it resumes from there without catching up on the missed frames.
        // The weights are multiples of 1/8, exact in a float, so no tolerance is needed.
        Visibility.Report(rig.Object, false);
        rig.Step(2);
        Assert.Equal(ticksOutOfView ? 0.375f : 0.125f, rig.WeightOf(b));

        Visibility.Report(rig.Object, true);
        rig.Step();
        Assert.Equal(ticksOutOfView ? 0.5f : 0.25f, rig.WeightOf(b));
    }

    [Fact]
    public void The_bind_pose_reset_fires_every_pending_callback_and_a_play_from_one_takes_effect_at_once()
    {
        MotionClip a = Rig.Clip("A");
        MotionClip b = Rig.Clip("B");
        using var rig = new Rig();
        var calls = new List<string>();
        rig.Player.Play(Rig.Wrap(a), 0f, () => calls.Add("a"));
        rig.Step();
        rig.Player.Play(Rig.Wrap(b), 1f, () =>
        {
            calls.Add("b");
            // This play runs while the reset is still going through its callbacks. It must survive
            // the reset, and its own callback must not be swept up with those already pending.
            rig.Player.Play(Rig.Wrap(a), 0f, () => calls.Add("a again"));
        });
        rig.Step();

        rig.Player.SetAllRunningAnimationToBindPose();

        Assert.Equal(["a", "b"], calls);
        // a is current and playing but still has no weight. A fade of 0 takes effect on the next
        // step, which lifts it to 1.
        Assert.Equal(0f, rig.WeightOf(a));
        Assert.Equal(0f, rig.WeightOf(b));
        Assert.Same(rig.State(a), rig.Player.CurrentState);
        Assert.True(rig.State(a).IsPlaying);
        rig.Step();
        Assert.Equal(1f, rig.WeightOf(a));
    }

    [Fact]
    public void Play_by_engine_clip_overwrites_a_registered_wrappers_mode_and_speed()
    {
        MotionClip a = Rig.Clip("A");
        FAnimationClip designed = Rig.Wrap(a, FAnimationClipMode.PlayNTimes, speed: 3f);
        using var rig = new Rig(p => p.preloadClips.Add(designed));

        // Playing by engine clip finds the registered wrapper and writes the mode and speed of
        // this call into it. The wrapper object itself changes, so whoever else holds it sees Loop
        // and 0.5 from now on.
        rig.Player.Play(a, 0.1f, null, isLooping: true, speed: 0.5f);

        Assert.Same(designed, rig.State(a).Clip);
        Assert.Equal(FAnimationClipMode.Loop, designed.Mode);
        Assert.Equal(0.5f, designed.Speed);
    }

    [Fact]
    public void A_preloaded_clip_waits_weightless_and_its_first_play_makes_no_state()
    {
        MotionClip idle = Rig.Clip("Idle");
        MotionClip early = Rig.Clip("Early");
        MotionClip late = Rig.Clip("Late");
        // The early clip is preloaded before the graph exists, so its state is made during
        // start-up, after that of the default clip.
        using var rig = new Rig(p => p.defaultClip = Rig.Wrap(idle), beforeReady: p => p.Preload(early));
        FAnimator p = rig.Player;
        p.Preload(late);
        // The repeated clip and the null below add nothing, which is why the list ends at three
        // states.
        p.Preload(late);
        p.Preload(null);
        rig.Step(2);

        Assert.Equal(["Idle", "Early", "Late"], p.states!.Select(s => s.AnimationStateName));
        Assert.True(p.IsPlaying(idle));
        Assert.False(rig.State(late).IsPlaying);
        Assert.Equal(0f, rig.WeightOf(late));

        p.Play(late, 0f, null, isLooping: true, speed: 1f);
        rig.Step();

        // Play found the state that Preload had made; a fourth state would mean the clip had been
        // registered twice.
        Assert.Equal(3, p.states!.Count);
        Assert.True(p.IsPlaying(late));
        Assert.Equal(1f, rig.WeightOf(late));
    }

    [Fact]
    public void A_second_wrapper_of_a_registered_clip_plays_the_first_wrappers_state()
    {
        MotionClip a = Rig.Clip("A");
        FAnimationClip first = Rig.Wrap(a, FAnimationClipMode.OneTime, speed: 2f);
        using var rig = new Rig(p => p.preloadClips.Add(first));

        rig.Player.Play(Rig.Wrap(a, FAnimationClipMode.Loop), 0f, null);

        // Play looks a state up by the engine clip, so the Loop wrapper is dropped in favour of
        // the registered OneTime one. GetStateForFClip goes by the wrapper instead and finds
        // nothing for a new one.
        Assert.Single(rig.Player.states!);
        Assert.Same(first, rig.Player.CurrentState!.Clip);
        Assert.Null(rig.Player.GetStateForFClip(Rig.Wrap(a)));
    }

    [Fact]
    public void PlayNormalized_never_fades_faster_than_the_default_transition()
    {
        MotionClip shortClip = Rig.Clip("Short", 0.5f);
        MotionClip longClip = Rig.Clip("Long", 10f);
        using var rig = new Rig(p => p.defaultTransitionTime = 0.3f);

        // The fade is the given fraction of the clip's length divided by the speed, but not less
        // than the default. Here 0.1 of 0.5 s is 0.05 s, so 0.3 s applies; for the long clip 0.1
        // of 10 s is 1 s, and at speed 2 it is 0.5 s.
        rig.Player.PlayNormalized(shortClip, 0.1f, null, false, 1f);
        Assert.Equal(0.3f, rig.Player.CurrentState!.TransitionTime);
        rig.Player.PlayNormalized(Rig.Wrap(longClip), 0.1f, null);
        Assert.Equal(1f, rig.Player.CurrentState!.TransitionTime, 5);
        rig.Player.PlayNormalized(longClip, 0.1f, null, false, 2f);
        Assert.Equal(0.5f, rig.Player.CurrentState!.TransitionTime, 5);
    }

    [Fact]
    public void A_missing_clip_fades_the_current_state_out_logs_and_attaches_nothing()
    {
        MotionClip a = Rig.Clip("A");
        using var rig = new Rig(p => p.defaultClip = Rig.Wrap(a));
        bool called = false;

        // With no clip there is no state to hold the callback, so it is dropped rather than
        // called. The current state still fades out over the 0.25 s, which is two steps, and
        // remains CurrentState at weight 0.
        rig.Player.Play((FAnimationClip?)null, 0.25f, () => called = true);
        rig.Step(2);

        Assert.Contains(rig.Host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("nothing to play"));
        Assert.Equal(0f, rig.WeightOf(a));
        Assert.Same(rig.State(a), rig.Player.CurrentState);
        Assert.False(called);
    }

    [Fact]
    public void An_initial_state_started_at_an_offset_starts_there_every_time()
    {
        MotionClip a = Rig.Clip("A", 2f);
        MotionClip b = Rig.Clip("B");
        using var rig = new Rig(p =>
        {
            p.defaultClip = Rig.Wrap(a);
            p.offsetStart = true;
            // The offset is a fraction of the clip's length: 0.25 of 2 s starts both the timer and
            // the playable at 0.5 s.
            p.clipStartTimeOffset = 0.25f;
            p.Mode = AnimationTimeMode.Unscaled;
        });
        Assert.Equal(0.5f, rig.State(a).Timer);
        Assert.Equal(0.5d, rig.State(a).ClipPlayable!.Time);
        Assert.Equal(AnimationTimeMode.Unscaled, rig.Player.Graph!.TimeMode);

        rig.Player.Play(Rig.Wrap(b), 0f, null);
        rig.Step(2);
        // Coming back after b has fully replaced it starts a at 0.5 s again, not at 0 and not
        // where it had stopped.
        rig.Player.Play(Rig.Wrap(a), 0f, null);

        Assert.Equal(0.5f, rig.State(a).Timer);
        // The mode set before start-up went into the graph when it was built; a later change has
        // to be passed on to the running graph at once.
        rig.Player.Mode = AnimationTimeMode.Manual;
        Assert.Equal(AnimationTimeMode.Manual, rig.Player.Graph!.TimeMode);
    }

    [Fact]
    public void Destroying_the_player_destroys_its_graph()
    {
        using var rig = new Rig();
        // The graph is fetched while the player is alive, so that its validity can be checked
        // after the player is gone.
        AnimationGraph graph = rig.Player.Graph!;

        SceneObject.DestroyNow(rig.Object);

        Assert.False(graph.IsValid);
    }
}
