using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>Mixes controllers, each to its own weight, on top of the current state or in its place.</summary>
[Storable]
[Serializable]
public sealed class MixAndPlayControllers : IAnimationTask
{
    [Setting] internal FMixableController?[]? controllers;
    [Setting] internal bool mixWithCurrent;
    [Setting] internal float startTime = 1.5f;
    [Setting] internal bool freshPlayEverytime;

    public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete)
    {
        if (freshPlayEverytime) animator.DisableTransition();
        if (mixWithCurrent) animator.MixWithCurrent(startTime, OnComplete, controllers);
        else animator.MixAndPlay(startTime, OnComplete, controllers);
    }
}
