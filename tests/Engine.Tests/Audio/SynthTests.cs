/*
 * Tests the sound synthesis on plain sample arrays at 8000 samples a second, with no audio device
 * or host. Tones are added into a buffer, which is then normalised, faded or filtered in place,
 * and the results are judged by single samples or by the RMS level of a stretch. Exact zeros are
 * expected wherever a sound must be silent.
 */
namespace GearRun.Engine.Tests.Audio;

public class SynthTests
{
    private const int Rate = 8000;

    /// <summary>
    /// RMS level of the samples from the first index up to, but not including, the second; a
    /// negative end means the whole rest. An empty range gives 0, because the divisor is at least
    /// 1.
    /// </summary>
    private static float Rms(float[] s, int from = 0, int to = -1)
    {
        if (to < 0) to = s.Length;
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void A_tone_sounds_only_inside_its_envelope_and_never_beyond_full_scale(Waveform wave)
    {
        var samples = new float[Synth.SampleCount(Rate, 0.5)];
        var envelope = new Envelope(0.01f, 0.05f, 0.6f, 0.1f, 0.09f);
        Synth.AddTone(samples, Rate, new Tone(wave, 300f, 900f, envelope), at: 0.1);

        Assert.Equal(4000, samples.Length);
        // The tone starts at sample 800 of 4000 and lasts as long as its envelope; every sample
        // outside that stretch must be exactly 0.
        int start = Synth.SampleCount(Rate, 0.1), end = start + Synth.SampleCount(Rate, envelope.Length);
        for (int i = 0; i < samples.Length; i++)
        {
            Assert.True(MathF.Abs(samples[i]) <= 1f, $"sample {i} is {samples[i]}");
            if (i < start || i >= end) Assert.Equal(0f, samples[i]);
        }
        // Without this check a buffer of pure silence would pass the loop above.
        Assert.True(Rms(samples, start, end) > 0.1f);
    }

    [Fact]
    public void A_looped_tone_running_past_the_end_rings_on_at_the_start_and_a_cut_one_does_not()
    {
        var looped = new float[Rate];
        var cut = new float[Rate];
        var tone = Tone.Steady(Waveform.Sine, 200f, Envelope.Pluck(0.001f, 0.3f));
        // The tone starts 0.1 seconds before the end of a one-second buffer, so the rest of its
        // 0.3-second decay lands at the front when wrapped. By 0.25 seconds that tail is over and
        // the buffer is silent again.
        Synth.AddTone(looped, Rate, tone, at: 0.9, wrap: true);
        Synth.AddTone(cut, Rate, tone, at: 0.9);

        Assert.True(Rms(looped, 0, Rate / 10) > 0.05f);
        Assert.Equal(0f, Rms(cut, 0, Rate / 10));
        Assert.Equal(0f, looped[Synth.SampleCount(Rate, 0.25)]);
    }

    [Fact]
    public void Envelope_levels_rise_hold_and_end_at_exactly_zero()
    {
        var e = new Envelope(0.1f, 0.1f, 0.5f, 0.2f, 0.1f);
        Assert.Equal(0f, e.Level(0f));
        Assert.Equal(1f, e.Level(0.1f), 3);
        // At 0.3 the attack and decay are over and the level rests at the sustain value. At the
        // full length and beyond it must be exactly 0, not just close.
        Assert.Equal(0.5f, e.Level(0.3f), 3);
        Assert.Equal(0f, e.Level(e.Length));
        Assert.Equal(0f, e.Level(5f));
    }

    [Fact]
    public void Normalising_brings_the_peak_to_the_target_and_leaves_silence_silent()
    {
        // The peak is taken by size, not sign: here it is 3, so every sample is scaled by 0.9 / 3
        // = 0.3 and -3 becomes -0.9.
        float[] loud = [0.5f, -3f, 2f];
        Synth.Normalise(loud, 0.9f);
        Assert.Equal(0.9f, loud.Max(MathF.Abs), 5);

        // A silent buffer has a peak of 0, and scaling by target over peak would turn its samples
        // into NaN.
        var silent = new float[10];
        Synth.Normalise(silent);
        Assert.All(silent, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Fading_out_ends_the_buffer_on_zero()
    {
        // The buffer holds 800 samples and the fade covers only the last 80 or so, so the first
        // one must keep its 0.7.
        var s = new float[Rate / 10];
        Array.Fill(s, 0.7f);
        Synth.FadeOut(s, Rate, 0.01f);
        Assert.Equal(0f, s[^1]);
        Assert.Equal(0.7f, s[0]);
    }

    [Theory]
    [InlineData("low", 100f, 3000f)]
    [InlineData("high", 2500f, 50f)]
    [InlineData("band", 1000f, 3500f)]
    public void Filters_keep_what_they_pass_and_cut_what_they_stop(string filter, float keptHz, float cutHz)
    {
        // Returns how much of a steady sine survives the filter, as a ratio of levels. Only the
        // second half is measured, which leaves out the filter's settling at the start, and the
        // level before must be taken first because the filter overwrites the buffer.
        float Through(float hz)
        {
            var s = new float[Rate];
            Synth.AddTone(s, Rate, Tone.Steady(Waveform.Sine, hz, new Envelope(0f, 0f, 1f, 1f, 0f)));
            float before = Rms(s, Rate / 2);
            switch (filter)
            {
                case "low": Filters.LowPass(s, Rate, 400f); break;
                case "high": Filters.HighPass(s, Rate, 400f); break;
                default: Filters.BandPass(s, Rate, 1000f, 2f); break;
            }
            return Rms(s, Rate / 2) / before;
        }

        Assert.True(Through(keptHz) > 0.7f, $"kept {Through(keptHz)}");
        Assert.True(Through(cutHz) < 0.3f, $"cut {Through(cutHz)}");
    }
}
