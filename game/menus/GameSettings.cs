using GearRun.Engine;

namespace GearRun.Game.Menus;

/// <summary>
/// The player's settings as kept in the preferences: the sound, and whether the frame rate shows. A stored value that is missing, of the wrong kind or
/// out of range reads as its default, so a hand-edited or damaged file never silences the game for good.
/// </summary>
public readonly record struct GameSettings(bool EffectsOn, bool MusicOn, float Volume, bool ShowFrameRate = false)
{
    public const string EffectsKey = "SoundEffects";
    public const string MusicKey = "Music";
    public const string VolumeKey = "Volume";
    public const string FrameRateKey = "ShowFrameRate";

    public static readonly GameSettings Default = new(true, true, 0.8f);

    public static GameSettings Load(Preferences preferences) => new(
        Flag(preferences, EffectsKey, Default.EffectsOn),
        Flag(preferences, MusicKey, Default.MusicOn),
        Level(preferences, VolumeKey, Default.Volume),
        Flag(preferences, FrameRateKey, Default.ShowFrameRate));

    public void Save(Preferences preferences)
    {
        preferences.SetInt(EffectsKey, EffectsOn ? 1 : 0);
        preferences.SetInt(MusicKey, MusicOn ? 1 : 0);
        preferences.SetFloat(VolumeKey, Math.Clamp(Volume, 0f, 1f));
        preferences.SetInt(FrameRateKey, ShowFrameRate ? 1 : 0);
    }

    public void ApplyTo(AudioSystem audio)
    {
        audio.EffectsOn = EffectsOn;
        audio.MusicOn = MusicOn;
        audio.Volume = Volume;
    }

    private static bool Flag(Preferences preferences, string key, bool fallback) => preferences.GetInt(key, -1) switch
    {
        0 => false,
        1 => true,
        _ => fallback,
    };

    private static float Level(Preferences preferences, string key, float fallback)
    {
        float value = preferences.GetFloat(key, float.NaN);
        return float.IsFinite(value) && value >= 0f && value <= 1f ? value : fallback;
    }
}
