namespace GearRun.Engine;

/// <summary>Where one controller layer is: its state and time, and the state it is fading to, if any.</summary>
internal struct LayerPlaybackState
{
    public int Current;
    public double Time;
    public int Next;
    public double NextTime;
    public float FadeDuration;
    public float FadeElapsed;

    public readonly bool IsFading => Next >= 0;

    public readonly float FadeProgress => !IsFading ? 0f : FadeDuration <= 0f ? 1f : MathX.Clamp01(FadeElapsed / FadeDuration);
}
