using GearRun.Game.Character;

namespace GearRun.Game.Levels;

/// <summary>
/// What the player's strength decides. The strength is one number, the HUD hub's health fraction
/// (<see cref="FXUIController.PlayerCurrentHealth"/>, 0 to 1, moved as gear goes on and comes off); the gauge above the
/// runner shows it and the rules below read it, each threshold named once here beside its rule.
/// </summary>
public static class PlayerStrength
{
    /// <summary>Below this, gear knocked off leaves the player beaten: the bone registry declares the level lost.</summary>
    public const float SpentBelow = 0.05f;

    /// <summary>Below this the runner is too weak to pass an obstacle or break a brick wall: either kills it.</summary>
    public const float WeakBelow = 0.15f;

    /// <summary>Above this the runner runs as "NORMAL"; at or below it as "WEAK".</summary>
    public const float NormalAbove = 0.2f;

    /// <summary>Above this the runner runs as "STRONG".</summary>
    public const float StrongAbove = 0.7f;

    public static bool IsSpent(float strength) => strength < SpentBelow;

    public static bool IsWeak(float strength) => strength < WeakBelow;

    /// <summary>The run the strength earns: low up to <see cref="NormalAbove"/>, high above <see cref="StrongAbove"/>.</summary>
    public static PlayerPowerState PowerState(float strength) =>
        strength > StrongAbove ? PlayerPowerState.High : strength > NormalAbove ? PlayerPowerState.Mid : PlayerPowerState.Low;
}
