namespace GearRun.Libs.Animation;

/// <summary>A piece of animation work a designer sets up and a holder runs on a player.</summary>
public interface IAnimationTask
{
    /// <summary>Starts the work on <paramref name="animator"/>; <paramref name="OnComplete"/> runs when it is done.</summary>
    void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete);
}
