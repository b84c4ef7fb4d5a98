using GearRun.Engine;

namespace GearRun.Game.Menus;

/// <summary>
/// The player's sound settings as kept in the preferences. A stored value that is missing, of the wrong kind or
/// out of range reads as its default, so a hand-edited or damaged file never silences the game for good.
/// </summary>
public readonly record struct GameSettings(bool EffectsOn, bool MusicOn, float Volume)
{
    public const string EffectsKey = "SoundEffects";
    public const string MusicKey = "Music";
    public const string VolumeKey = "Volume";

    public static readonly GameSettings Default = new(true, true, 0.8f);

    public static GameSettings Load(Preferences preferences) => new(
        Flag(preferences, EffectsKey, Default.EffectsOn),
        Flag(preferences, MusicKey, Default.MusicOn),
        Level(preferences, VolumeKey, Default.Volume));

    public void Save(Preferences preferences)
    {
        preferences.SetInt(EffectsKey, EffectsOn ? 1 : 0);
        preferences.SetInt(MusicKey, MusicOn ? 1 : 0);
        preferences.SetFloat(VolumeKey, Math.Clamp(Volume, 0f, 1f));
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
