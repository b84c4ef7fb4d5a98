namespace GearRun.Game.Movement;

/// <summary>Who may use a path trigger.</summary>
public enum PathFollowMode
{
    /// <summary>Computer-driven runners only.</summary>
    CanFollowNPC = 0,

    /// <summary>The player only.</summary>
    CanFollowPlayer = 1,

    /// <summary>Everyone.</summary>
    CanFollowBoth = 2,
}
