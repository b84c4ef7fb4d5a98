namespace GearRun.Engine;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopMode
{
    /// <summary>Every loop plays from the start value to the end value again.</summary>
    Restart = 0,

    /// <summary>Every other loop plays backwards, from the end value to the start value (single tweens only).</summary>
    BackAndForth = 1,
}
