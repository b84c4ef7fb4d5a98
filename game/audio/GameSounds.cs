/*
 * Synthesises the effects and the music as float samples and returns them in a sound bank. Render
 * calls one builder per sound; each allocates its own buffer, mixes tones into it in place,
 * filters it and wraps the samples in a named SoundBuffer. Effects pass through Finish for a fade
 * and a set peak, while the music skips the fade because it loops. No state is kept between calls,
 * and noise layers use fixed seeds.
 */
using GearRun.Engine;

namespace GearRun.Game.Audio;

/// <summary>
/// Every sound of the game, made in code at start-up: no sound files, nothing to license, the same on every
/// machine. Short chip-style effects and a light four-bar loop.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Half of this rate is 11025 Hz, which leaves room for the highest filter cutoff used here,
    /// 7000 Hz in Coin.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// Builds everything anew on each call, so the caller should keep the bank. An effect needs
    /// both its name in Sfx and an Add here, since Sfx.Play asks for sounds by name.
    /// </summary>
    public static SoundBank Render(int sampleRate = SampleRate)
    {
        var bank = new SoundBank();
        bank.Add(Pickup(sampleRate));
        bank.Add(KnockOff(sampleRate));
        bank.Add(Jump(sampleRate));
        bank.Add(Landing(sampleRate));
        bank.Add(Punch(sampleRate));
        bank.Add(BrickBurst(sampleRate));
        bank.Add(FightHit(sampleRate));
        bank.Add(Coin(sampleRate));
        bank.Add(Win(sampleRate));
        bank.Add(Lose(sampleRate));
        bank.Add(Button(sampleRate));
        // The loop goes into its own property instead of being added among the named effects.
        bank.Music = Music(sampleRate);
        return bank;
    }

    private static float[] Buffer(int rate, double seconds) => new float[Synth.SampleCount(rate, seconds)];

    /// <summary>Filters leave a tail; the fade keeps the last sample at zero and the peak under full scale.</summary>
    private static SoundBuffer Finish(string name, int rate, float[] samples, float peak = 0.8f)
    {
        Synth.FadeOut(samples, rate, 0.01f);
        // Scaling comes after the fade, so the peak is measured on what is left. It also means
        // tone gains only set the balance inside a sound; the peak argument sets its loudness.
        Synth.Normalise(samples, peak);
        return new SoundBuffer(name, rate, samples);
    }

    private static SoundBuffer Pickup(int rate)
    {
        float[] s = Buffer(rate, 0.16);
        Synth.AddTone(s, rate, new Tone(Waveform.Square, 880f, 1320f, Envelope.Pluck(0.003f, 0.07f), 0.5f) { Duty = 0.25f });
        // Starts at 1320 Hz, the pitch the first tone glides to, so the two overlap as one rising
        // chirp.
        Synth.AddTone(s, rate, new Tone(Waveform.Square, 1320f, 1760f, Envelope.Pluck(0.003f, 0.09f), 0.5f) { Duty = 0.25f }, at: 0.06);
        Filters.LowPass(s, rate, 6000f);
        return Finish(Sfx.Pickup, rate, s, 0.6f);
    }

    private static SoundBuffer KnockOff(int rate)
    {
        float[] s = Buffer(rate, 0.3);
        Synth.AddTone(s, rate, new Tone(Waveform.Saw, 520f, 110f, Envelope.Pluck(0.005f, 0.28f), 0.6f));
        Synth.AddTone(s, rate, Tone.Steady(Waveform.Noise, 0f, Envelope.Pluck(0.002f, 0.08f), 0.5f), seed: 7);
        Filters.LowPass(s, rate, 2200f);
        return Finish(Sfx.KnockOff, rate, s);
    }

    private static SoundBuffer Jump(int rate)
    {
        float[] s = Buffer(rate, 0.24);
        // The envelope times add up to the buffer: 0.01 + 0.05 + 0.08 + 0.1 = 0.24 s. Lengthen
        // both together or the end is cut.
        Synth.AddTone(s, rate, new Tone(Waveform.Square, 220f, 700f, new Envelope(0.01f, 0.05f, 0.7f, 0.08f, 0.1f), 0.5f) { Duty = 0.3f });
        Filters.LowPass(s, rate, 4000f);
        return Finish(Sfx.Jump, rate, s, 0.6f);
    }

    private static SoundBuffer Landing(int rate)
    {
        float[] s = Buffer(rate, 0.18);
        Synth.AddTone(s, rate, new Tone(Waveform.Sine, 110f, 45f, Envelope.Pluck(0.002f, 0.17f)));
        Synth.AddTone(s, rate, Tone.Steady(Waveform.Noise, 0f, Envelope.Pluck(0.001f, 0.06f), 0.6f), seed: 11);
        Filters.LowPass(s, rate, 500f);
        return Finish(Sfx.Landing, rate, s);
    }

    private static SoundBuffer Punch(int rate)
    {
        float[] s = Buffer(rate, 0.2);
        Synth.AddTone(s, rate, Tone.Steady(Waveform.Noise, 0f, Envelope.Pluck(0.001f, 0.12f)), seed: 3);
        // Filtered before the sine is added, because a band around 900 Hz would thin out the 160
        // to 55 Hz thump.
        Filters.BandPass(s, rate, 900f, 0.8f);
        Synth.AddTone(s, rate, new Tone(Waveform.Sine, 160f, 55f, Envelope.Pluck(0.002f, 0.19f), 0.5f));
        return Finish(Sfx.Punch, rate, s);
    }

    private static SoundBuffer BrickBurst(int rate)
    {
        float[] s = Buffer(rate, 0.45);
        // A crumble: a burst, then smaller bits falling after it.
        double[] at = [0, 0.05, 0.11, 0.16, 0.24, 0.31];
        for (int i = 0; i < at.Length; i++)
        {
            // Falls from 1 for the first burst to 0.35 for the sixth; an eighth entry in the time
            // list would bring it down to 0.09, and a ninth below zero.
            float gain = 1f - i * 0.13f;
            // Each burst has its own seed, 20 to 25, so the bits do not repeat one noise pattern.
            Synth.AddTone(s, rate, Tone.Steady(Waveform.Noise, 2400f - i * 250f, Envelope.Pluck(0.001f, 0.09f), gain), at[i], seed: (uint)(20 + i));
        }
        Filters.BandPass(s, rate, 1400f, 0.7f);
        Synth.AddTone(s, rate, new Tone(Waveform.Sine, 90f, 50f, Envelope.Pluck(0.002f, 0.2f), 0.4f));
        return Finish(Sfx.BrickBurst, rate, s);
    }

    private static SoundBuffer FightHit(int rate)
    {
        float[] s = Buffer(rate, 0.22);
        Synth.AddTone(s, rate, Tone.Steady(Waveform.Noise, 0f, Envelope.Pluck(0.001f, 0.05f), 0.8f), seed: 5);
        // Takes the lows out of the noise only; the triangle body is added afterwards and meets
        // just the low-pass.
        Filters.HighPass(s, rate, 1500f);
        Synth.AddTone(s, rate, new Tone(Waveform.Triangle, 240f, 70f, Envelope.Pluck(0.002f, 0.21f)));
        Filters.LowPass(s, rate, 5000f);
        return Finish(Sfx.FightHit, rate, s);
    }

    private static SoundBuffer Coin(int rate)
    {
        float[] s = Buffer(rate, 0.36);
        Synth.AddTone(s, rate, Tone.Steady(Waveform.Square, Synth.NoteHz(83), new Envelope(0.002f, 0f, 1f, 0.06f, 0.01f), 0.5f));
        // Enters at 0.07 s, just as the first note's 0.072 s envelope runs out, and five semitones
        // higher.
        Synth.AddTone(s, rate, Tone.Steady(Waveform.Square, Synth.NoteHz(88), new Envelope(0.002f, 0.05f, 0.6f, 0.05f, 0.17f), 0.5f), at: 0.07);
        Filters.LowPass(s, rate, 7000f);
        return Finish(Sfx.Coin, rate, s, 0.55f);
    }

    private static SoundBuffer Win(int rate)
    {
        float[] s = Buffer(rate, 1.3);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            Envelope envelope = Envelope.Pluck(0.005f, 0.25f);
            // The final note is held: it starts at 0.33 s and its envelope lasts 0.955 s, ending
            // at 1.285 s inside the 1.3 s buffer.
            if (last) envelope = new Envelope(0.005f, 0.1f, 0.7f, 0.35f, 0.5f);
            Synth.AddTone(s, rate, Tone.Steady(Waveform.Square, Synth.NoteHz(notes[i]), envelope, 0.4f) with { Duty = 0.25f }, at: i * 0.11);
            Synth.AddTone(s, rate, Tone.Steady(Waveform.Triangle, Synth.NoteHz(notes[i] - 12), envelope, 0.5f), at: i * 0.11);
        }
        Filters.LowPass(s, rate, 6000f);
        return Finish(Sfx.Win, rate, s);
    }

    private static SoundBuffer Lose(int rate)
    {
        float[] s = Buffer(rate, 1.4);
        // Each note is a semitone below the one before; the last also slides down by about another
        // semitone, a factor of 0.94.
        int[] notes = [67, 66, 65, 64];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            float hz = Synth.NoteHz(notes[i]);
            var tone = last
                ? new Tone(Waveform.Triangle, hz, hz * 0.94f, new Envelope(0.01f, 0.1f, 0.8f, 0.3f, 0.4f), 0.7f)
                : Tone.Steady(Waveform.Triangle, hz, new Envelope(0.01f, 0.05f, 0.8f, 0.12f, 0.05f), 0.7f);
            Synth.AddTone(s, rate, tone, at: i * 0.25);
            // A quieter saw copy with the same pitch and envelope adds edge to the triangle.
            Synth.AddTone(s, rate, tone with { Wave = Waveform.Saw, Gain = 0.2f }, at: i * 0.25);
        }
        Filters.LowPass(s, rate, 2500f);
        return Finish(Sfx.Lose, rate, s);
    }

    private static SoundBuffer Button(int rate)
    {
        float[] s = Buffer(rate, 0.06);
        Synth.AddTone(s, rate, new Tone(Waveform.Sine, 1400f, 900f, Envelope.Pluck(0.001f, 0.05f)));
        return Finish(Sfx.Button, rate, s, 0.5f);
    }

    /// <summary>Four bars of C, A minor, F and G at 112 beats a minute: bass, soft chords, a hat, a little tune.</summary>
    private static SoundBuffer Music(int rate)
    {
        const double beat = 60.0 / 112.0;
        // Sixteen beats last about 8.57 s, which is 189000 samples at the default rate. The length
        // sets the loop point, so it must match the bars written below.
        float[] s = Buffer(rate, beat * 16);
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        // One entry per half beat, 32 in all to fill the 16 beats; -1 is a rest.
        int[] tune = [76, 74, 72, 74, 76, 76, 76, -1, 74, 74, 72, 74, 76, 79, 79, -1, 72, 74, 76, 72, 69, 72, 74, -1, 71, 72, 74, 79, 77, 74, 71, -1];
        for (int bar = 0; bar < 4; bar++)
        {
            int[] chord = chords[bar];
            for (int b = 0; b < 4; b++)
            {
                double t = (bar * 4 + b) * beat;
                // The bass sits two octaves under the chord's first note and moves up a fifth on
                // every second beat: 36, 43, 36, 43 in the C bar.
                int root = chord[0] - 24 + (b % 2 == 1 ? 7 : 0);
                Synth.AddTone(s, rate, Tone.Steady(Waveform.Triangle, Synth.NoteHz(root), new Envelope(0.005f, 0.1f, 0.6f, (float)beat * 0.5f, 0.1f), 0.9f), t, wrap: true);
                for (int n = 0; n < chord.Length; n++)
                    Synth.AddTone(s, rate, Tone.Steady(Waveform.Square, Synth.NoteHz(chord[n]), Envelope.Pluck(0.004f, (float)beat * 0.8f), 0.12f) with { Duty = 0.2f }, t + beat * 0.5, wrap: true);
                // The hat falls on the off-beat with the chord. The last chord starts at beat 15.5
                // and rings about 0.17 s past the end, which is why these tones wrap to the start.
                Synth.AddTone(s, rate, Tone.Steady(Waveform.Noise, 0f, Envelope.Pluck(0.001f, 0.04f), 0.15f), t + beat * 0.5, wrap: true, seed: (uint)(bar * 4 + b + 1));
            }
        }
        for (int i = 0; i < tune.Length; i++)
        {
            if (tune[i] < 0) continue;
            Synth.AddTone(s, rate, Tone.Steady(Waveform.Triangle, Synth.NoteHz(tune[i]), new Envelope(0.01f, 0.08f, 0.6f, (float)beat * 0.2f, 0.15f), 0.45f), i * beat * 0.5, wrap: true);
        }
        Filters.LowPass(s, rate, 5000f);
        // A loop has no end to fade: it only needs headroom.
        Synth.Normalise(s, 0.7f);
        return new SoundBuffer("music", rate, s);
    }
}
