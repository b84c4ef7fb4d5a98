namespace GearRun.Engine;

/// <summary>
/// How loud a tone is over its life, in seconds: up to full in <see cref="Attack"/>, down to <see cref="Sustain"/>
/// in <see cref="Decay"/>, held there for <see cref="Hold"/>, then to silence in <see cref="Release"/>. After
/// <see cref="Length"/> it is exactly zero.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Hold, float Release)
{
    /// <summary>A struck sound: a short attack, then a fall straight to silence.</summary>
    public static Envelope Pluck(float attack, float fall) => new(attack, 0f, 1f, 0f, fall);

    public float Length => Attack + Decay + Hold + Release;

    public float Level(float t)
    {
        if (t < 0f || t >= Length) return 0f;
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1f + (Sustain - 1f) * (t / Decay);
        t -= Decay;
        if (t < Hold) return Sustain;
        t -= Hold;
        // Release is above zero here, or t would have been past the length.
        float left = 1f - t / Release;
        return Sustain * left * left;
    }
}
