using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>A plain engine clip to raise to a weight in a mix call; loop flag and speed apply if it needs a wrapper.</summary>
[Storable]
[Serializable]
public sealed class MixableAnimationClip
{
    [Setting] internal MotionClip? clip;
    [Setting] internal bool isLooping;
    [Setting] internal float speed = 1f;
    [Setting] internal float mixing;

    public MixableAnimationClip()
    {
    }

    public MixableAnimationClip(MotionClip? clip, float mixing, bool isLooping = false, float speed = 1f)
    {
        this.clip = clip;
        this.mixing = mixing;
        this.isLooping = isLooping;
        this.speed = speed;
    }

    public MotionClip? Clip
    {
        get => clip;
        set => clip = value;
    }

    public bool IsLooping
    {
        get => isLooping;
        set => isLooping = value;
    }

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public float Mixing
    {
        get => mixing;
        set => mixing = value;
    }
}
