namespace GearRun.Engine;

/// <summary>
/// One synthesised voice: a waveform whose pitch glides from <see cref="StartHz"/> to <see cref="EndHz"/> over the
/// envelope's length (evenly in pitch, as a slide sounds to the ear), at a gain.
/// </summary>
public readonly record struct Tone(Waveform Wave, float StartHz, float EndHz, Envelope Envelope, float Gain = 1f)
{
    /// <summary>Width of the high part of a square wave, as a fraction of its cycle.</summary>
    public float Duty { get; init; } = 0.5f;

    public static Tone Steady(Waveform wave, float hz, Envelope envelope, float gain = 1f) => new(wave, hz, hz, envelope, gain);
}
