/*
 * Pairs a wrapped clip with its mix weight; FAnimatorWorkDesc carries an array of these pairs for
 * the call being carried out.
 */
using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>A wrapper to raise to a weight in a mix call.</summary>
[Storable]
[Serializable]
public sealed class FMixableAnimationClip
{
    [Setting] internal FAnimationClip? clip;
    /// <summary>
    /// Kept exactly as given, with no clamping here: 1.5 or -1 reads back unchanged.
    /// </summary>
    [Setting] internal float mixing;

    public FMixableAnimationClip()
    {
    }

    public FMixableAnimationClip(FAnimationClip? clip, float mixing)
    {
        this.clip = clip;
        this.mixing = mixing;
    }

    public FAnimationClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    public float Mixing
    {
        get => mixing;
        set => mixing = value;
    }
}
