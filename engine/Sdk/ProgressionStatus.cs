namespace GearRun.Engine;

/// <summary>Where a player stands in a progression: a level started, completed or failed.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
