namespace GearRun.Engine;

/// <summary>
/// A rendered sound: mono samples in -1…1 at a sample rate, made once at start-up and played as often as wanted.
/// </summary>
public sealed class SoundBuffer
{
    public SoundBuffer(string name, int sampleRate, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        Name = name;
        SampleRate = sampleRate;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
    }

    public string Name { get; }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public double Duration => (double)Samples.Length / SampleRate;

    /// <summary>The largest absolute sample: 1 is full scale.</summary>
    public float Peak
    {
        get
        {
            float peak = 0f;
            for (int i = 0; i < Samples.Length; i++) peak = MathF.Max(peak, MathF.Abs(Samples[i]));
            return peak;
        }
    }
}
