namespace GearRun.Engine;

/// <summary>So many particles at once, at a time into each cycle of the effect.</summary>
[Storable]
public record struct ParticleBurst(float Time, int Count);
