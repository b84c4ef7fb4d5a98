namespace GearRun.Engine;

/// <summary>Where particles are born and which way they leave.</summary>
public enum ParticleShape
{
    /// <summary>At the emitter, in any direction.</summary>
    Point = 0,

    /// <summary>Inside a sphere of the shape radius, moving outward from its centre.</summary>
    Sphere = 1,

    /// <summary>On a disc of the shape radius, moving along the emitter's forward axis spread by the cone angle.</summary>
    Cone = 2,
}
