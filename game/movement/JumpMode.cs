namespace GearRun.Game.Movement;

/// <summary>Who may use a jump pad.</summary>
public enum JumpMode
{
    /// <summary>Computer-driven runners only.</summary>
    CanJumpNPC = 0,

    /// <summary>The player only.</summary>
    CanJumpPlayer = 1,

    /// <summary>Everyone.</summary>
    CanJumpBoth = 2,
}
