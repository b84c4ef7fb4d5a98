/*
 * Tests which sounds the audio system lets through to its output and at what volume. A recording
 * output stands in for the sound device, so whatever appears in its lists has passed every limit
 * and setting. Most tests start from Connected, which joins a small sound bank and the recorder to
 * a host's audio system and runs one frame. Host steps matter throughout, since repeats within a
 * frame are merged and voices end as time passes.
 */
namespace GearRun.Engine.Tests.Audio;

public class AudioSystemTests
{
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<(int Index, float Volume)> Played = new();
        public readonly List<(bool Playing, float Volume)> Music = new();
        public int Updates;

        public void PlayEffect(int index, float volume) => Played.Add((index, volume));

        public void SetMusic(bool playing, float volume) => Music.Add((playing, volume));

        public void Update() => Updates++;
    }

    private static SoundBank Bank(params string[] names)
    {
        var bank = new SoundBank();
        // Each effect lasts a tenth of a second.
        foreach (string name in names) bank.Add(new SoundBuffer(name, 1000, new float[100]));
        bank.Music = new SoundBuffer("music", 1000, new float[1000]);
        return bank;
    }

    /// <summary>
    /// The step after connecting lets the system run a frame with its output before a test looks at
    /// it. The host is handed over undisposed, so the caller must wrap it in a using block.
    /// </summary>
    private static (HeadlessHost Host, AudioSystem Audio, RecordingOutput Output) Connected(params string[] names)
    {
        var host = new HeadlessHost();
        var output = new RecordingOutput();
        AudioSystem audio = host.World.GetSystem<AudioSystem>();
        audio.Connect(Bank(names), output);
        host.Step();
        return (host, audio, output);
    }

    [Fact]
    public void Without_an_output_playing_is_a_quiet_no_op()
    {
        using var host = new HeadlessHost();
        AudioSystem audio = host.World.GetSystem<AudioSystem>();
        // Settings are changed before any output exists, so the setters too must work with nothing
        // to pass the values on to.
        audio.MusicOn = false;
        audio.Volume = 0.3f;
        Assert.False(audio.Play("coin"));
        host.Step();
        Assert.False(audio.HasOutput);
        Assert.Empty(host.LogLines);
    }

    [Fact]
    public void A_burst_in_one_frame_plays_once_and_copies_of_one_effect_stop_at_the_cap_until_they_end()
    {
        var (host, audio, output) = Connected("brick");
        using (host)
        {
            // All sixty calls fall in one frame, so only the first reaches the output.
            for (int i = 0; i < 60; i++) audio.Play("brick");
            Assert.Single(output.Played);

            // Stepping before each call puts it in a new frame, so merging cannot hide the cap.
            // With the first play that makes six attempts, so the cap is reached only while it is
            // no higher than six.
            for (int frame = 0; frame < 5; frame++)
            {
                host.Step();
                audio.Play("brick");
            }
            Assert.Equal(AudioSystem.MaxVoicesPerEffect, output.Played.Count);
            Assert.Equal(AudioSystem.MaxVoicesPerEffect, audio.ActiveVoices);

            host.Step(7); // past a tenth of a second: the first copies have ended
            Assert.True(audio.Play("brick"));
        }
    }

    [Fact]
    public void Different_effects_share_the_voice_cap()
    {
        // Three names more than the cap, each played once, so neither the merging of repeats nor
        // the cap per effect can be what stops the last ones.
        string[] names = Enumerable.Range(0, AudioSystem.MaxVoices + 3).Select(i => "fx" + i).ToArray();
        var (host, audio, output) = Connected(names);
        using (host)
        {
            foreach (string name in names) audio.Play(name);
            Assert.Equal(AudioSystem.MaxVoices, output.Played.Count);
        }
    }

    [Fact]
    public void Settings_decide_what_is_heard_and_how_loud()
    {
        var (host, audio, output) = Connected("coin");
        using (host)
        {
            Assert.Equal((true, AudioSystem.MusicLevel), output.Music[^1]);

            audio.Volume = 0.5f;
            Assert.True(audio.Play("coin", 0.8f));
            // The effect's own volume is multiplied by the master volume: 0.8 * 0.5 = 0.4. Music
            // is scaled the same way from its fixed level.
            Assert.Equal(0.4f, output.Played[^1].Volume, 5);
            Assert.Equal((true, 0.5f * AudioSystem.MusicLevel), output.Music[^1]);

            audio.MusicOn = false;
            Assert.False(output.Music[^1].Playing);
            // A volume that is not a number is ignored and the earlier 0.5 stays.
            audio.Volume = float.NaN;
            Assert.Equal(0.5f, audio.Volume);

            audio.EffectsOn = false;
            // A new frame begins here, so the refusal below comes from the effects setting and not
            // from the merging of repeats.
            host.Step();
            Assert.False(audio.Play("coin"));
            Assert.Single(output.Played);
            Assert.True(output.Updates > 0);
        }
    }

    [Fact]
    public void An_unknown_name_is_logged_once()
    {
        var (host, audio, _) = Connected("coin");
        using (host)
        {
            Assert.False(audio.Play("coins"));
            // The second request is made in a later frame, which shows that the message is limited
            // to once per name and not once per frame.
            host.Step();
            Assert.False(audio.Play("coins"));
            Assert.Single(host.LogLines, l => l.Text.Contains("\"coins\""));
        }
    }
}
