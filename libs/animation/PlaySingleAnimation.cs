using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>Plays one engine clip, with a fade given in seconds or as a fraction of the clip.</summary>
[Storable]
[Serializable]
public sealed class PlaySingleAnimation : IAnimationTask
{
    [Setting] internal MotionClip? clip;
    [Setting] internal float normalizedStartTimeAfter = 0.1f;
    [Setting] internal float startTimeAfterFixed = 1.5f;
    [Setting] internal bool useFixedTime;
    [Setting] internal bool isLooped;
    [Setting] internal float speed = 1f;
    [Setting] internal bool freshPlayEveryTime;

    public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete)
    {
        if (freshPlayEveryTime) animator.DisableTransition();
        if (useFixedTime) animator.Play(clip, startTimeAfterFixed, OnComplete, isLooped, speed);
        else animator.PlayNormalized(clip, normalizedStartTimeAfter, OnComplete, isLooped, speed);
    }
}
