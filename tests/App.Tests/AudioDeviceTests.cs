/*
 * Opens the audio device through two delegates, so no sound hardware is needed: the first says
 * whether a device is there, the second makes the output. The tests then read the result off the
 * world's AudioSystem, which must work with or without an output.
 */
using GearRun.Engine;

namespace GearRun.App.Tests;

public class AudioDeviceTests
{
    private sealed class NullOutput : IAudioOutput
    {
        public void PlayEffect(int index, float volume) { }
        public void SetMusic(bool playing, float volume) { }
        public void Update() { }
    }

    /// <summary>
    /// "none" makes the probe return false and any other value makes it throw DllNotFoundException;
    /// both must end in the same silent state.
    /// </summary>
    public static TheoryData<string> Failures => new() { "none", "no library" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Without_a_device_the_game_plays_silently_after_one_info_line(string failure)
    {
        using var host = new HeadlessHost();
        var output = new StringWriter();
        bool made = false;
        IDisposable? device = AudioDevice.Open(host.World, output,
            () => failure == "none" ? false : throw new DllNotFoundException("no sound library"),
            _ =>
            {
                made = true;
                return new NullOutput();
            });

        Assert.Null(device);
        // The factory must not run once the probe has failed.
        Assert.False(made);
        Assert.Equal(AudioDevice.NoDeviceLine + Environment.NewLine, output.ToString());
        AudioSystem audio = host.World.GetSystem<AudioSystem>();
        Assert.False(audio.HasOutput);
        Assert.False(audio.Play("coin"));
        // Runs frames with no output connected; the test passes only if stepping does not throw.
        host.Step(3);
    }

    [Fact]
    public void With_a_device_the_game_sounds_are_connected()
    {
        using var host = new HeadlessHost();
        var output = new StringWriter();
        AudioDevice.Open(host.World, output, () => true, _ => new NullOutput());
        AudioSystem audio = host.World.GetSystem<AudioSystem>();
        Assert.True(audio.HasOutput);
        Assert.True(audio.Play(Game.Audio.Sfx.Coin));
        Assert.Equal("", output.ToString());
    }
}
