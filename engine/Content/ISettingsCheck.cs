namespace GearRun.Engine;

/// <summary>
/// A component or data asset whose settings can be wrong together in ways no single field shows (a spacing of 0, a
/// minimum above its maximum). The content loader asks it once its settings from a file are in, and reports the
/// answer as that file's problem at that place — so the content check finds it before anyone plays the level.
/// </summary>
public interface ISettingsCheck
{
    /// <summary>What is wrong with the settings, in a designer's words; null when they can be used.</summary>
    string? SettingsProblem();
}
