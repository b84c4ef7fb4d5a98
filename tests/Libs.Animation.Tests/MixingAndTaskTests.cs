/*
 * Checks how an animator blends several clips or controllers at set weights, and how animation
 * tasks and sequences of them start, wait, complete and abort. A test builds a Rig, whose frames
 * last 1/8 s, issues plays or tasks on its player, steps a counted number of frames and then reads
 * weights, states or callback counts. The frame counts carry the meaning: a one-second clip covers
 * eight frames and its end is seen in the ninth, so changing Rig.Delta or a clip's length shifts
 * the expected results. Sequence tests use OneShot for entries that finish by themselves and Gate
 * for an entry that holds the sequence until the test opens it.
 */
using GearRun.Engine;
using GearRun.Libs.Animation;

namespace GearRun.Libs.Animation.Tests;

public class MixingAndTaskTests
{
    /// <summary>A task that completes only when told to, to hold a sequence at a known step.</summary>
    private sealed class Gate : IAnimationTask
    {
        /// <summary>
        /// Holds the callback of the latest run and stays set after Open, so a further Open invokes
        /// it again. Before the first run it is null and Open does nothing.
        /// </summary>
        public OnDoAnything? Pending;
        public int Runs;

        public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete)
        {
            Runs++;
            Pending = OnComplete;
        }

        public void Open() => Pending?.Invoke();
    }

    /// <summary>
    /// Builds a new task on each call, so entries share no run state. With isLooped false the clip
    /// ends by itself, which is what lets a sequence move past the entry.
    /// </summary>
    private static PlaySingleAnimation OneShot(MotionClip clip)
        => new() { clip = clip, useFixedTime = true, startTimeAfterFixed = 0f, isLooped = false };

    /// <summary>
    /// Target weights are absolute: run stays at 1 while wave rises to 0.5, a sum of 1.5. Four
    /// frames make 0.5 s, twice the 0.25 s blend, so both weights have settled when they are read.
    /// </summary>
    [Fact]
    public void MixWithCurrent_adds_a_clip_at_its_weight_without_normalising()
    {
        MotionClip run = Rig.Clip("Run");
        MotionClip wave = Rig.Clip("Wave");
        using var rig = new Rig(p => p.defaultClip = Rig.Wrap(run));

        rig.Player.MixWithCurrent(0.25f, null, [new MixableAnimationClip(wave, 0.5f), new MixableAnimationClip(null, 1f)]);
        rig.Step(4);

        Assert.Equal(1f, rig.WeightOf(run));
        Assert.Equal(0.5f, rig.WeightOf(wave));
        Assert.True(rig.State(run).InMixedMode);
        Assert.Same(rig.State(wave), rig.Player.CurrentState);
        // The entry without a clip registers no state, which leaves run and wave.
        Assert.Equal(2, rig.Player.states!.Count);
    }

    /// <summary>
    /// The entries count as one play: if each faded out whatever came before it, left would be
    /// sinking towards 0 as soon as right was added. Six frames, 0.75 s, outlast the 0.5 s blend.
    /// </summary>
    [Fact]
    public void All_entries_of_one_MixAndPlay_rise_together_while_the_state_before_the_call_fades_out()
    {
        MotionClip run = Rig.Clip("Run");
        MotionClip left = Rig.Clip("Left");
        MotionClip right = Rig.Clip("Right");
        using var rig = new Rig(p => p.defaultClip = Rig.Wrap(run));

        rig.Player.MixAndPlay(0.5f, null, [new MixableAnimationClip(left, 0.6f), new MixableAnimationClip(right, 0.4f)]);
        rig.Step(6);

        Assert.Equal(0f, rig.WeightOf(run));
        Assert.Equal(0.6f, rig.WeightOf(left), 5);
        Assert.Equal(0.4f, rig.WeightOf(right), 5);

        // A normal play takes the mixed states out of the mix; settled ones keep their weight.
        rig.Player.Play(Rig.Wrap(run), 0.5f, null);
        Assert.False(rig.State(left).InMixedMode);
        Assert.Equal(TransitionFlag.Done, rig.State(left).Flag);
    }

    /// <summary>
    /// Clip a lasts 1 s and b 2 s, so the checks at 1.125 s and 2.25 s each follow exactly one new
    /// ending. The looping default clip and the entry without a clip add no call.
    /// </summary>
    [Fact]
    public void A_mix_calls_callback_runs_once_for_each_mixed_state_that_completes()
    {
        MotionClip run = Rig.Clip("Run");
        MotionClip a = Rig.Clip("A");
        MotionClip b = Rig.Clip("B", 2f);
        using var rig = new Rig(p => p.defaultClip = Rig.Wrap(run));
        int calls = 0;

        rig.Player.MixWithCurrent(0f, () => calls++,
            [new FMixableAnimationClip(Rig.Wrap(a, FAnimationClipMode.OneTime), 1f), new FMixableAnimationClip(Rig.Wrap(b, FAnimationClipMode.OneTime), 1f), new FMixableAnimationClip(null, 1f)]);
        rig.Step(9);
        Assert.Equal(1, calls);
        rig.Step(9);
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// With a blend time of 0 a single frame is enough to reach the targets. The rig's own
    /// controller keeps its weight of 1 beside the 0.3 of the added one, and the null controller is
    /// passed over.
    /// </summary>
    [Fact]
    public void Mixing_controllers_raises_their_states_to_the_targets()
    {
        var moves = new ClipController { Name = "Moves" };
        var faces = new ClipController { Name = "Faces" };
        using var rig = new Rig(controller: moves);

        rig.Player.MixWithCurrent(0f, null, [new FMixableController(faces, 0.3f), new FMixableController(null, 1f)]);
        rig.Step();

        FAnimationState faceState = rig.Player.GetStateForController(faces)!;
        FAnimationState moveState = rig.Player.GetStateForController(moves)!;
        Assert.Equal(0.3f, rig.Player.Mixer!.GetInputWeight(faceState.PlayableIDOnMixer));
        Assert.Equal(1f, rig.Player.Mixer.GetInputWeight(moveState.PlayableIDOnMixer));
        Assert.True(rig.Player.IsPlaying(faces));
    }

    /// <summary>
    /// The mix is requested while the scene is still loading, after the designer's clips are set.
    /// The designed clip wraps the same MotionClip as the entry, so wave resolves to it, and the
    /// entry's looping and speed are not written into it.
    /// </summary>
    [Fact]
    public void A_mix_of_engine_clips_before_start_up_is_converted_and_mixed_after_it()
    {
        MotionClip run = Rig.Clip("Run");
        MotionClip wave = Rig.Clip("Wave");
        FAnimationClip designed = Rig.Wrap(wave, FAnimationClipMode.PlayNTimes, speed: 2f);
        using var rig = new Rig(
            setUp: p =>
            {
                p.defaultClip = Rig.Wrap(run);
                p.preloadClips.Add(designed);
            },
            beforeReady: p => p.MixWithCurrent(0f, null, [new MixableAnimationClip(wave, 0.5f, isLooping: true, speed: 1f)]));
        rig.Step();

        Assert.Equal(0.5f, rig.WeightOf(wave));
        Assert.Same(designed, rig.State(wave).Clip);
        Assert.Equal(FAnimationClipMode.PlayNTimes, designed.Mode); // unlike play by engine clip, a mix keeps the designer's settings
    }

    /// <summary>
    /// With no entries nothing takes over from run, so it still has weight 1 after three frames.
    /// The call overwrites Desc all the same: 0.7 becomes 0.3 and the earlier callback gives way to
    /// null.
    /// </summary>
    [Fact]
    public void An_empty_mix_changes_nothing_but_resets_the_work_description()
    {
        MotionClip run = Rig.Clip("Run");
        using var rig = new Rig(p => p.defaultClip = Rig.Wrap(run));
        rig.Player.Play(Rig.Wrap(run), 0.7f, () => { });

        rig.Player.MixAndPlay(0.3f, null, Array.Empty<MixableAnimationClip>());
        rig.Step(3);

        Assert.Equal(1f, rig.WeightOf(run));
        Assert.Equal(0.3f, rig.Player.Desc.startInTime);
        Assert.Null(rig.Player.Desc.OnCompleteCB);
    }

    /// <summary>
    /// The weights are read before any Step, so the swap has to happen inside RunAnimTask itself.
    /// The normalizedStartTimeAfter of 0.5 must leave no trace in either run.
    /// </summary>
    [Fact]
    public void FreshPlayEveryTime_makes_every_run_a_cut_from_the_first_frame()
    {
        MotionClip run = Rig.Clip("Run");
        MotionClip jump = Rig.Clip("Jump");
        using var rig = new Rig(p => p.defaultClip = Rig.Wrap(run));
        var task = new PlaySingleAnimation { clip = jump, freshPlayEveryTime = true, isLooped = true, normalizedStartTimeAfter = 0.5f };

        task.RunAnimTask(rig.Player, null);
        Assert.Equal((0f, 1f), (rig.WeightOf(run), rig.WeightOf(jump)));
        // Moves jump three frames past its start and then cuts away from it, so that a Time of 0
        // after the second run proves a restart and not a resumption.
        rig.Step(3);
        rig.Player.Play(Rig.Wrap(run), 0f, null);
        rig.Step();

        task.RunAnimTask(rig.Player, null);
        Assert.Equal((0f, 1f), (rig.WeightOf(run), rig.WeightOf(jump)));
        Assert.Equal(0d, rig.State(jump).ClipPlayable!.Time);
    }

    /// <summary>
    /// The null entry costs no frame of its own: a ends in frame 9, and by frame 10 the sequence
    /// has passed the null and run the gate.
    /// </summary>
    [Fact]
    public void A_sequence_runs_its_entries_in_order_and_completes_after_the_last()
    {
        MotionClip a = Rig.Clip("A");
        MotionClip b = Rig.Clip("B");
        using var rig = new Rig();
        var gate = new Gate();
        var sequence = new PlaySequence { animationSequence = [OneShot(a), null, gate, OneShot(b)] };
        int done = 0;

        rig.Player.RunAnimationTask(sequence, () => done++);
        Assert.True(rig.Player.IsPlayingSequence);
        Assert.True(rig.Player.IsPlaying(a));
        rig.Step(10); // A completes in frame 9; the sequence moves on in the next frame's routines
        Assert.Equal(1, gate.Runs);
        // Three idle frames show that elapsed time alone does not carry the sequence past a closed
        // gate.
        rig.Step(3);
        Assert.False(rig.Player.IsPlaying(b));

        gate.Open();
        rig.Step();
        Assert.True(rig.Player.IsPlaying(b));
        // The frame just stepped started b, so nine more bring its end and, with it, the callback
        // of the whole sequence.
        rig.Step(9);
        Assert.Equal(1, done);
        Assert.False(rig.Player.IsPlayingSequence);
    }

    [Fact]
    public void Other_plays_do_not_end_a_sequence_and_an_aborted_one_hands_its_callback_to_its_next_run()
    {
        MotionClip a = Rig.Clip("A");
        MotionClip loop = Rig.Clip("Loop");
        using var rig = new Rig();
        var gate = new Gate();
        var sequence = new PlaySequence { animationSequence = [gate, OneShot(a)] };
        var calls = new List<string>();
        rig.Player.RunAnimationTask(sequence, () => calls.Add("first run"));

        rig.Player.Play(Rig.Wrap(loop), 0f, null);
        gate.Open();
        rig.Step();
        Assert.True(rig.Player.IsPlaying(a));

        // Twelve frames are more than a needs to finish, so a sequence that was still alive would
        // have completed and reported by now.
        rig.Player.AbortSequenceIfAny();
        rig.Step(12);
        Assert.Empty(calls);
        Assert.False(rig.Player.IsPlayingSequence);

        // The callback left over from the aborted run is invoked inside this call, before any
        // frame passes. The new one stays silent, as the gate holds the second run at its first
        // entry.
        sequence.RunAnimTask(rig.Player, () => calls.Add("second run"));
        Assert.Equal(["first run"], calls);
    }

    /// <summary>
    /// Thirty frames, 3.75 s, take the clip through three full cycles, and none of them counts as
    /// completion. The 0.25 s fade lasts two frames, and the third gives the sequence time to
    /// finish.
    /// </summary>
    [Fact]
    public void A_sequence_waits_on_a_looping_entry_until_another_play_fades_it_out()
    {
        MotionClip loop = Rig.Clip("Loop");
        MotionClip other = Rig.Clip("Other");
        using var rig = new Rig();
        var sequence = new PlaySequence { animationSequence = [new PlaySingleAnimation { clip = loop, useFixedTime = true, startTimeAfterFixed = 0f, isLooped = true }] };
        bool done = false;
        rig.Player.RunAnimationTask(sequence, () => done = true);
        rig.Step(30);
        Assert.False(done);

        rig.Player.Play(Rig.Wrap(other), 0.25f, null);
        rig.Step(3);

        Assert.True(done);
    }

    /// <summary>
    /// Forty frames, 5 s, are ample for a second entry to start. That a has no state at all shows
    /// it was never reached, rather than played and ended.
    /// </summary>
    [Fact]
    public void A_sequence_holding_a_puppet_play_never_gets_past_it()
    {
        MotionClip a = Rig.Clip("A");
        var controller = new ClipController { Name = "Body" };
        controller.Layers.Add(new ControllerLayer { States = { new ControllerState { Name = "Idle", Clip = Rig.Clip("Idle") }, new ControllerState { Name = "Wave", Clip = Rig.Clip("Wave") } } });
        using var rig = new Rig(controller: controller);
        // A different MotionClip object from the one in the controller; what the two have in
        // common is the name Wave, whose hash the task holds after its run.
        var puppet = new PlayAnimationOnPuppet { clip = Rig.Clip("Wave") };
        var sequence = new PlaySequence { animationSequence = [puppet, OneShot(a)] };

        rig.Player.RunAnimationTask(sequence, null);
        rig.Step(40);

        Assert.Equal(AnimationHash.Of("Wave"), puppet.hash);
        Assert.Equal(AnimationHash.Of("Wave"), rig.Object.GetComponent<BoneAnimator>()!.Playback!.GetCurrentStateHash(0));
        Assert.True(rig.Player.IsPlaying(controller));
        Assert.Null(rig.Player.GetStateForClip(a));
        Assert.True(rig.Player.IsPlayingSequence);
    }

    /// <summary>
    /// The callback starts second while first is finishing, in frame 10. If the player cleared its
    /// running sequence after invoking that callback, it would drop second, and IsPlayingSequence
    /// would be false here.
    /// </summary>
    [Fact]
    public void A_sequence_started_from_another_sequences_completion_keeps_running()
    {
        MotionClip a = Rig.Clip("A");
        MotionClip b = Rig.Clip("B");
        using var rig = new Rig();
        var second = new PlaySequence { animationSequence = [OneShot(b)] };
        var first = new PlaySequence { animationSequence = [OneShot(a)] };
        bool secondDone = false;

        rig.Player.RunAnimationTask(first, () => second.RunAnimTask(rig.Player, () => secondDone = true));
        rig.Step(10);
        Assert.True(rig.Player.IsPlayingSequence);
        Assert.True(rig.Player.IsPlaying(b));
        rig.Step(9);

        Assert.True(secondDone);
    }
}
