namespace GearRun.Engine.Tests.Content;

/// <summary>A component whose two settings only make sense together.</summary>
public sealed class Fence : Component, ISettingsCheck
{
    public float Low;
    public float High = 1f;

    public string? SettingsProblem() => Low > High ? "Low is above High" : null;
}
