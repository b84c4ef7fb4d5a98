using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>Mixes engine clips, each to its own weight, on top of the current state or in its place.</summary>
[Storable]
[Serializable]
public sealed class MixAndPlayAnimations : IAnimationTask
{
    [Setting] internal MixableAnimationClip?[]? clips;
    [Setting] internal bool mixWithCurrent;
    [Setting] internal float startTime = 1.5f;
    [Setting] internal bool freshPlayEveryTime;

    public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete)
    {
        if (freshPlayEveryTime) animator.DisableTransition();
        if (mixWithCurrent) animator.MixWithCurrent(startTime, OnComplete, clips);
        else animator.MixAndPlay(startTime, OnComplete, clips);
    }
}
