namespace GearRun.Engine;

/// <summary>
/// A small synthesiser: tones are added into sample buffers (mono, -1…1), which filters and the finishing steps
/// then shape. Everything is deterministic, so a sound is the same on every machine and in every test.
/// </summary>
public static class Synth
{
    public static int SampleCount(int sampleRate, double seconds) => Math.Max(0, (int)Math.Round(seconds * sampleRate));

    /// <summary>The frequency of a note by its number: 69 is the A at 440 Hz, 60 middle C.</summary>
    public static float NoteHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// Adds a tone starting <paramref name="at"/> seconds in. What runs past the end is cut, or with
    /// <paramref name="wrap"/> carried round to the start, so a loop's last note rings into its first bar.
    /// </summary>
    public static void AddTone(float[] into, int sampleRate, in Tone tone, double at = 0, bool wrap = false, uint seed = 1)
    {
        if (into.Length == 0) return;
        Envelope envelope = tone.Envelope;
        int start = SampleCount(sampleRate, at);
        int count = SampleCount(sampleRate, envelope.Length);
        if (!wrap && start >= into.Length) return;
        if (!wrap) count = Math.Min(count, into.Length - start);

        float length = MathF.Max(envelope.Length, 1e-6f);
        float startHz = MathF.Max(tone.StartHz, 0f), endHz = MathF.Max(tone.EndHz, 0f);
        bool glide = startHz > 0f && endHz > 0f && startHz != endHz;
        float ratio = glide ? MathF.Log(endHz / startHz) : 0f;
        var noise = new NoiseSource(seed);
        float held = noise.Next();
        double phase = 0;
        float step = 1f / sampleRate;

        for (int i = 0; i < count; i++)
        {
            float t = i * step;
            float level = envelope.Level(t);
            float hz = glide ? startHz * MathF.Exp(ratio * (t / length)) : startHz;
            double next = phase + hz * step;
            float value;
            if (tone.Wave == Waveform.Noise)
            {
                // Pitched noise holds each value for a cycle; at 0 Hz it is new every sample.
                if (hz <= 0f || Math.Floor(next) != Math.Floor(phase)) held = noise.Next();
                value = held;
            }
            else
            {
                value = Shape(tone.Wave, (float)(phase - Math.Floor(phase)), tone.Duty);
            }
            phase = next;
            int at0 = start + i;
            if (at0 >= into.Length) at0 %= into.Length;
            into[at0] += value * level * tone.Gain;
        }
    }

    private static float Shape(Waveform wave, float cycle, float duty) => wave switch
    {
        Waveform.Sine => MathF.Sin(cycle * MathF.Tau),
        Waveform.Square => cycle < duty ? 1f : -1f,
        Waveform.Triangle => cycle < 0.5f ? 4f * cycle - 1f : 3f - 4f * cycle,
        Waveform.Saw => 2f * cycle - 1f,
        _ => 0f,
    };

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalise(float[] samples, float peak = 0.9f)
    {
        float loudest = 0f;
        for (int i = 0; i < samples.Length; i++) loudest = MathF.Max(loudest, MathF.Abs(samples[i]));
        if (loudest <= 0f) return;
        float k = peak / loudest;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to zero, so a filter's tail never ends on a click.</summary>
    public static void FadeOut(float[] samples, int sampleRate, float seconds)
    {
        int n = Math.Min(samples.Length, SampleCount(sampleRate, seconds));
        for (int i = 0; i < n; i++) samples[samples.Length - 1 - i] *= (float)i / n;
    }
}
