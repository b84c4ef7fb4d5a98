namespace GearRun.Libs.Animation;

/// <summary>What the call being carried out asked for. One per player, reused by every call.</summary>
public sealed class FAnimatorWorkDesc
{
    internal bool freshPlay;
    internal float startInTime;
    internal OnDoAnything? OnCompleteCB;
    internal FMixableAnimationClip?[]? f_clips;
    internal FMixableController?[]? controllers;
    internal bool willMixWithCurrent;

    /// <summary>Clears everything but the restart request, which belongs to the next call whatever it is.</summary>
    public void Reset()
    {
        startInTime = 0f;
        OnCompleteCB = null;
        f_clips = null;
        controllers = null;
        willMixWithCurrent = false;
    }
}
