namespace GearRun.Engine;

public enum SimulationSpace
{
    /// <summary>Particles stay where they were born when the emitter moves: trails, dust, bursts left behind.</summary>
    World = 0,

    /// <summary>Particles move with the emitter: an aura around a runner.</summary>
    Local = 1,
}
