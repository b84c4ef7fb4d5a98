/*
 * Advances one mixer input: moves its weight as flag says, counts clip time, fires clip events and
 * ends the play. FAnimator creates the state, sets flag, transitionTime, targetWeight and
 * OnComplete, calls Start, and then has UpdateState run on its ticks. A play that ends by itself
 * completes its events first and fades out afterwards, while one that is replaced fades out first
 * and completes at weight 0. Controller states take part in the weight fade only, because timing
 * and events need a clip.
 */
using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>
/// A player's record of one mixer input: its weight transition, the weighted timing of its clip, its cycles and
/// events, and the completion of the play that made it current.
/// </summary>
public sealed class FAnimationState
{
    internal string animationStateName = "";
    internal FAnimationClip? clip;
    internal ClipController? controller;
    internal bool isClipType;
    internal ClipNode? clipPlayable;
    internal ControllerNode? controllerPlayable;
    internal MixerNode? mixer;
    internal int playableIDOnMixer;
    internal TransitionFlag flag;
    internal float transitionTime;
    internal float targetWeight;
    internal bool inMixedMode;
    internal OnDoAnything? OnComplete;
    internal bool firstTimeOffset;
    internal float offSetValue;
    internal bool completedEvents;
    /// <summary>
    /// Set by Finish, so the fade-out that follows does not complete the same play a second time.
    /// </summary>
    internal bool firedSignalToEndAutomatically;
    internal bool isPlaying;
    internal float timer;
    internal int playCount;
    internal float weight;
    internal float animationTime;
    internal FAnimator anim = null!;

    private FAnimationState()
    {
    }

    public string AnimationStateName => animationStateName;

    /// <summary>Weighted seconds played since the state last started.</summary>
    public float AnimationTime => animationTime;

    /// <summary>Position within the current cycle, 0 to 1.</summary>
    public float NormalizedAnimationTime { get; private set; }

    public FAnimationClip? Clip => clip;

    public ClipController? Controller => controller;

    public bool IsClipType => isClipType;

    public ClipNode? ClipPlayable => clipPlayable;

    public ControllerNode? ControllerPlayable => controllerPlayable;

    public MixerNode? Mixer => mixer;

    public int PlayableIDOnMixer => playableIDOnMixer;

    public TransitionFlag Flag => flag;

    public float TransitionTime => transitionTime;

    public float TargetWeight => targetWeight;

    public bool InMixedMode => inMixedMode;

    public bool IsPlaying => isPlaying;

    public float Timer => timer;

    public int PlayCount => playCount;

    public float Weight => weight;

    public bool CompletedEvents => completedEvents;

    public float Duration => clip?.Duration ?? 0f;

    public static FAnimationState CreateWith(FAnimationClip? clip, FAnimator anim)
        => new() { clip = clip, anim = anim, isClipType = true };

    public static FAnimationState CreateWith(ClipController? controller, FAnimator anim)
        => new() { controller = controller, anim = anim };

    /// <summary>Begins a play. Fresh: a cut, with every other input at 0 and this one at 1 from the first frame.</summary>
    public void Start(bool willStartFresh)
    {
        // The fired marks live in the clip wrapper and may still be set from the last play;
        // without this the start event would stay silent.
        RefreshEvents();
        clip?.onStartEvent?.TryFireEvent();
        isPlaying = true;
        timer = 0f;
        playCount = 0;
        // Counted per play: a time-limited loop played again runs its full time again.
        animationTime = 0f;
        if (isClipType && clipPlayable != null)
        {
            // The wrapper decides whether the pose wraps: a clip asset authored as one-shot may be played as a loop.
            if (clip != null) clipPlayable.Loop = clip.mode != FAnimationClipMode.OneTime;
            if (firstTimeOffset)
            {
                // The counted time and the node start at the same offset, so cycle ends and middle
                // events line up with the pose.
                timer = offSetValue;
                clipPlayable.Time = offSetValue;
            }
            else
            {
                clipPlayable.Time = 0f;
            }
        }
        completedEvents = false;
        firedSignalToEndAutomatically = false;
        if (willStartFresh && isClipType)
        {
            SetOthersToZero();
            SetWeightOne();
            if (clipPlayable != null) clipPlayable.Time = 0f;
        }
    }

    /// <summary>Fires the end event once per cycle, re-arms the events and hands over the completion callback.</summary>
    public void CompleteEvents()
    {
        clip?.onEndEvent?.TryFireEvent();
        RefreshEvents();
        OnDoAnything? callback = OnComplete;
        // Cleared before the call, because the callback may start this state again and store a
        // callback of its own, which must not be wiped.
        OnComplete = null;
        callback?.Invoke();
        completedEvents = true;
    }

    public void SetWeightOne() => mixer?.SetInputWeight(playableIDOnMixer, 1f);

    public void SetOthersToZero()
    {
        // Writes mixer weights only. The other states keep their flags and pick up the 0 when they
        // next read their weight in UpdateState.
        if (mixer == null) return;
        int count = mixer.InputCount;
        for (int i = 0; i < count; i++)
            if (i != playableIDOnMixer) mixer.SetInputWeight(i, 0f);
    }

    /// <summary>
    /// The fade-out runs over whatever transitionTime the state already holds, so set that first if
    /// it matters.
    /// </summary>
    public void SignalWeightZero() => flag = TransitionFlag.LoweringWeight;

    /// <summary>Stops the state at once: weight 0, its end event and pending callback fire.</summary>
    public void InitializeStateForcefully()
    {
        flag = TransitionFlag.Done;
        mixer?.SetInputWeight(playableIDOnMixer, 0f);
        CompleteEvents();
        isPlaying = false;
        timer = 0f;
        inMixedMode = false;
        weight = 0f;
        playCount = 0;
    }

    public void UpdateState(float deltaTime, float timeScale)
    {
        if (!isPlaying || !anim.isPlaying) return;
        // Written on each update, so a new clip speed or player time scale reaches the node
        // without a restart.
        if (isClipType && clip != null && clipPlayable != null) clipPlayable.Speed = clip.speed * timeScale;
        // Read back from the mixer rather than kept, since a fresh start of another state writes 0
        // there directly.
        weight = mixer?.GetInputWeight(playableIDOnMixer) ?? 0f;
        float dt = deltaTime * timeScale;

        switch (flag)
        {
            case TransitionFlag.RaisingWeight:
                if (completedEvents) break;
                // With a 0.2 s fade and a 0.05 s step the weight gains 0.25 per update, so it goes
                // from 0 to 1 in four.
                weight = MathX.Clamp(weight + Rate(dt), 0f, 1f);
                mixer?.SetInputWeight(playableIDOnMixer, weight);
                if (weight >= 1f || MathX.Approximately(weight, 1f))
                {
                    flag = TransitionFlag.Done;
                    weight = 1f;
                    mixer?.SetInputWeight(playableIDOnMixer, 1f);
                }
                break;
            case TransitionFlag.RaisingWeightToTarget:
                if (completedEvents) break;
                // The target is also the upper bound: a state already at weight 1 with a target of
                // 0.4 drops to 0.4 in one update instead of fading down.
                weight = MathX.Clamp(weight + Rate(dt), 0f, targetWeight);
                mixer?.SetInputWeight(playableIDOnMixer, weight);
                if (weight >= targetWeight || MathX.Approximately(weight, targetWeight))
                {
                    flag = TransitionFlag.Done;
                    weight = targetWeight;
                    mixer?.SetInputWeight(playableIDOnMixer, targetWeight);
                }
                break;
            case TransitionFlag.LoweringWeight:
                weight = MathX.Clamp(weight - Rate(dt), 0f, 1f);
                mixer?.SetInputWeight(playableIDOnMixer, weight);
                if (weight <= 0f || MathX.Approximately(weight, 0f))
                {
                    flag = TransitionFlag.Done;
                    mixer?.SetInputWeight(playableIDOnMixer, 0f);
                    // Reached without Finish only when another play or mix replaced this one; its
                    // end event and callback are due now.
                    if (!firedSignalToEndAutomatically) CompleteEvents();
                    isPlaying = false;
                    timer = 0f;
                    weight = 0f;
                    playCount = 0;
                    return;
                }
                break;
        }

        if (!isClipType || MathX.Approximately(weight, 0f) || completedEvents || clip == null) return;
        // Time counts in proportion to weight: 0.1 s at weight 0.5 adds 0.05 s, so at half weight
        // a counted cycle lasts twice as long.
        float step = dt * weight;
        timer += step;
        animationTime += step;
        // Already divided by the clip's speed, which is why the step is not multiplied by it: a 2
        // s clip at speed 2 wraps after 1 s.
        float duration = clip.Duration;
        if (timer > duration)
        {
            // The overshoot is dropped: cycles are counted, not phase-locked to the node's clock.
            timer = 0f;
            playCount++;
            clip.RefreshMiddleEvents();
            // playCount includes the cycle just ended: with repeatation 3 the first two wraps
            // carry on and the third finishes. The two loop modes go straight into the next cycle.
            if (clip.mode == FAnimationClipMode.OneTime || (clip.mode == FAnimationClipMode.PlayNTimes && playCount >= clip.repeatation))
            {
                Finish();
                return;
            }
        }
        NormalizedAnimationTime = timer / duration;
        List<FAnimationMiddleEvent?>? events = clip.customEvents;
        if (events != null)
        {
            for (int i = 0; i < events.Count; i++)
            {
                FAnimationMiddleEvent? e = events[i];
                // A passed time is enough, so an event that falls between two updates fires on the
                // later one, and its fired mark keeps it from repeating within the cycle.
                if (e != null && e.FireTime < NormalizedAnimationTime) e.TryFireEvent();
            }
        }
        // animationTime is not reset when a cycle wraps: at full weight, a 1 s clip with a limit
        // of 2.5 ends halfway through its third cycle.
        if (animationTime > clip.loopingAnimationTime && clip.mode == FAnimationClipMode.LoopEndWithTime) Finish();
    }

    public override string ToString() => animationStateName;

    /// <summary>Weight change of one tick. A zero time step changes nothing; a zero fade jumps to the end.</summary>
    private float Rate(float dt)
    {
        // Without this a zero fade would multiply infinity by a sign of 0 and put NaN into the
        // mixer weight.
        if (dt == 0f) return 0f;
        return transitionTime > 0f ? dt / transitionTime : float.PositiveInfinity * MathF.Sign(dt);
    }

    /// <summary>
    /// Events complete before the fade begins. A callback that plays another clip sets this state's
    /// transitionTime through the player, so the fade-out then matches the next clip's fade-in;
    /// otherwise the state fades over its own last time.
    /// </summary>
    private void Finish()
    {
        CompleteEvents();
        firedSignalToEndAutomatically = true;
        flag = TransitionFlag.LoweringWeight;
    }

    private void RefreshEvents() => clip?.RefreshEvents();
}
