namespace GearRun.Engine;

/// <summary>Whether a physics query sees trigger colliders.</summary>
public enum TriggerFilter
{
    /// <summary>As <see cref="PhysicsSettings.QueriesHitTriggers"/> says.</summary>
    Default = 0,
    Ignore = 1,
    Include = 2,
}
