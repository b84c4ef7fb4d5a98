/*
 * Renders the game's sound bank and measures the samples: each effect named in Sfx must exist, be
 * short and end in silence, and the music must have the right length and a smooth loop.
 */
using System.Reflection;
using GearRun.Engine;
using GearRun.Game.Audio;

namespace GearRun.Game.Tests.Audio;

public class GameSoundsTests
{
    /// <summary>
    /// Static, so the bank is rendered once although xUnit creates a new test object for each case.
    /// </summary>
    private static readonly SoundBank Bank = GameSounds.Render();

    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        // IsLiteral selects constants, so a new constant in Sfx is tested without further work.
        foreach (FieldInfo f in typeof(Sfx).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral) names.Add((string)f.GetValue(null)!);
        return names;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_named_effect_is_short_under_full_scale_and_ends_in_silence(string name)
    {
        int index = Bank.IndexOf(name);
        Assert.True(index >= 0, $"no sound for {name}");
        SoundBuffer sound = Bank[index];
        Assert.InRange(sound.Duration, 0.03, 1.5);
        Assert.InRange(sound.Peak, 0.3f, 1f);
        Assert.Equal(0f, sound.Samples[^1]);
    }

    [Fact]
    public void The_music_is_four_bars_that_loop_without_a_click()
    {
        SoundBuffer music = Bank.Music!;
        // 16 × 60 / 112 is about 8.57 s.
        Assert.Equal(16 * 60.0 / 112.0, music.Duration, 2);
        Assert.InRange(music.Peak, 0.3f, 1f);
        // The loop's seam: the last sample runs into the first one without a jump.
        Assert.True(MathF.Abs(music.Samples[^1] - music.Samples[0]) < 0.1f);
    }
}
