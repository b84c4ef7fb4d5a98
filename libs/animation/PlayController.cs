/*
 * Passes one controller, its start time and the completion callback straight to the player's Play,
 * without checking for null.
 */
using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>Plays a controller as one input of the player.</summary>
[Storable]
[Serializable]
public sealed class PlayController : IAnimationTask
{
    [Setting] internal ClipController? controller;
    [Setting] internal float startTime = 1.5f;
    [Setting] internal bool freshPlayEverytime;

    public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete)
    {
        // Has to precede Play to affect this run.
        if (freshPlayEverytime) animator.DisableTransition();
        animator.Play(controller, startTime, OnComplete);
    }
}
