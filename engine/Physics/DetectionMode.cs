namespace GearRun.Engine;

/// <summary>
/// How a rigid body finds contacts. The continuous modes look ahead by the distance the body covers in a step, so a
/// fast body stops at a thin wall instead of stepping over it.
/// </summary>
public enum DetectionMode
{
    /// <summary>Contacts at the body's pose only; cheap, and a fast small body can pass through thin colliders.</summary>
    Discrete = 0,

    /// <summary>Looks ahead against static and kinematic colliders.</summary>
    Continuous = 1,

    /// <summary>Looks ahead against every collider, moving ones included.</summary>
    ContinuousDynamic = 2,

    /// <summary>Looks ahead against every collider; the look-ahead contacts are solved like touching ones.</summary>
    ContinuousSpeculative = 3,
}
