namespace GearRun.Engine;

/// <summary>Filters applied in place to a rendered buffer.</summary>
public static class Filters
{
    /// <summary>One-pole low-pass: dulls what lies above the cutoff (a thud from a click, wind from hiss).</summary>
    public static void LowPass(float[] samples, int sampleRate, float cutoffHz)
    {
        float a = OnePole(sampleRate, cutoffHz);
        float y = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            y += a * (samples[i] - y);
            samples[i] = y;
        }
    }

    /// <summary>One-pole high-pass: takes out what lies below the cutoff (rumble, a tone's offset).</summary>
    public static void HighPass(float[] samples, int sampleRate, float cutoffHz)
    {
        float a = OnePole(sampleRate, cutoffHz);
        float low = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            low += a * (samples[i] - low);
            samples[i] -= low;
        }
    }

    /// <summary>Two-pole band-pass around a centre; a higher <paramref name="q"/> is a narrower band (a ring in noise).</summary>
    public static void BandPass(float[] samples, int sampleRate, float centreHz, float q)
    {
        float w = MathF.Tau * Math.Clamp(centreHz, 1f, sampleRate * 0.45f) / sampleRate;
        float alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
        float a0 = 1f + alpha;
        float b0 = alpha / a0, b2 = -alpha / a0;
        float a1 = -2f * MathF.Cos(w) / a0, a2 = (1f - alpha) / a0;
        float x1 = 0f, x2 = 0f, y1 = 0f, y2 = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            float y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            samples[i] = y;
        }
    }

    private static float OnePole(int sampleRate, float cutoffHz)
    {
        float hz = Math.Clamp(cutoffHz, 1f, sampleRate * 0.45f);
        return 1f - MathF.Exp(-MathF.Tau * hz / sampleRate);
    }
}
