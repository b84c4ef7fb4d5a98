/*
 * Pairs an engine clip with the settings and events of its play, which FAnimationState reads while
 * it advances the clip. Speed and the end conditions are looked up on each update, so changing
 * them affects a running play. The events keep their fired marks here, in the wrapper, so the
 * state has to re-arm them through RefreshEvents at the start and completion of a play and through
 * RefreshMiddleEvents when a cycle wraps.
 */
using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>An engine clip with the library's play settings (speed, how the play ends) and its events.</summary>
[Storable]
[Serializable]
public sealed class FAnimationClip
{
    [Setting] internal MotionClip? clip;
    [Setting] internal float speed = 1f;
    [Setting] internal FAnimationClipMode mode = FAnimationClipMode.Loop;
    /// <summary>
    /// Used only in PlayNTimes mode. The count is tested after a cycle has ended, so 0 and 1 both
    /// play one cycle.
    /// </summary>
    [Setting] internal int repeatation = 1;
    /// <summary>
    /// Used only in LoopEndWithTime mode, against seconds scaled by the state's weight, so time
    /// spent fading in counts for less.
    /// </summary>
    [Setting] internal float loopingAnimationTime = 2.5f;
    [Setting] internal FAnimationEvent onStartEvent = new();
    [Setting] internal FAnimationEvent onEndEvent = new();
    [Setting] internal List<FAnimationMiddleEvent?> customEvents = new();

    public FAnimationClip()
    {
    }

    public FAnimationClip(MotionClip? clip, float speed, FAnimationClipMode mode, int repeatation, float totalTimeInLoopMode,
        FAnimationEvent onStartEvent, FAnimationEvent onEndEvent, List<FAnimationMiddleEvent?> customEvents)
    {
        this.clip = clip;
        this.speed = speed;
        this.mode = mode;
        this.repeatation = repeatation;
        loopingAnimationTime = totalTimeInLoopMode;
        this.onStartEvent = onStartEvent;
        this.onEndEvent = onEndEvent;
        this.customEvents = customEvents;
    }

    public MotionClip? Clip => clip;

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public FAnimationClipMode Mode
    {
        get => mode;
        set => mode = value;
    }

    public int Repeatation
    {
        get => repeatation;
        set => repeatation = value;
    }

    public float LoopingAnimationTime
    {
        get => loopingAnimationTime;
        set => loopingAnimationTime = value;
    }

    public FAnimationEvent OnStartEvent => onStartEvent;

    public FAnimationEvent OnEndEvent => onEndEvent;

    public List<FAnimationMiddleEvent?> CustomEvents => customEvents;

    /// <summary>Seconds one cycle takes at this wrapper's speed; unbounded at speed 0.</summary>
    public float Duration => clip == null ? 0f : clip.Length / speed;

    /// <summary>A wrapper made at run time for a plain engine clip.</summary>
    public static FAnimationClip GetRuntimeFClip(MotionClip? clip, bool isLooping, float speed)
        => new() { clip = clip, mode = isLooping ? FAnimationClipMode.Loop : FAnimationClipMode.OneTime, speed = speed };

    internal void RefreshEvents()
    {
        onStartEvent?.RefreshEvent();
        onEndEvent?.RefreshEvent();
        RefreshMiddleEvents();
    }

    /// <summary>
    /// Leaves the start and end events alone: a new cycle of the same play must not fire the start
    /// event again.
    /// </summary>
    internal void RefreshMiddleEvents()
    {
        if (customEvents == null) return;
        for (int i = 0; i < customEvents.Count; i++) customEvents[i]?.RefreshEvent();
    }
}
