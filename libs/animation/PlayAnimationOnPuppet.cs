using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>
/// Hands the object back to its animator's own controller and plays a state of it by the clip's name. It never
/// reports completion: a sequence holding it waits until something else ends the sequence.
/// </summary>
[Storable]
[Serializable]
public sealed class PlayAnimationOnPuppet : IAnimationTask
{
    [Setting] internal MotionClip? clip;
    [Setting] internal PuppetAnimationPlayMode mode = PuppetAnimationPlayMode.Play;
    [Setting] internal float crossFadeTransitionAmount = 0.1f;
    [Setting] internal float crossFadeTransitionDurationFixed = 1.5f;
    [Setting] internal bool useSimple = true;
    [Setting] internal int layer = -1;
    [Setting] internal float animationStartTime;
    [Setting] internal float animationStartTimeFixed = 1.4f;
    [Setting] internal int hash = -1;

    public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete)
    {
        // Cached for later runs: the animator state has to bear the clip's name.
        if (hash == -1) hash = AnimationHash.Of(clip?.Name);
        animator.OnStartDefaultController();
        ControllerPlayback? playback = animator.Animator?.Playback;
        if (playback == null) return;
        switch (mode)
        {
            case PuppetAnimationPlayMode.Play:
                if (useSimple) playback.Play(hash);
                else playback.Play(hash, layer, animationStartTime);
                break;
            case PuppetAnimationPlayMode.PlayInFixedTime:
                if (useSimple) playback.Play(hash);
                else playback.PlayAtSeconds(hash, layer, animationStartTimeFixed);
                break;
            case PuppetAnimationPlayMode.CrossFade:
                if (useSimple) playback.CrossFade(hash, crossFadeTransitionAmount);
                else playback.CrossFade(hash, crossFadeTransitionAmount, layer, animationStartTime);
                break;
            case PuppetAnimationPlayMode.CrossFadeInFixedTime:
                if (useSimple) playback.CrossFadeSeconds(hash, crossFadeTransitionDurationFixed);
                else playback.CrossFadeSeconds(hash, crossFadeTransitionDurationFixed, layer, animationStartTimeFixed);
                break;
        }
    }
}
