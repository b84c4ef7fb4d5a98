using GearRun.Engine;

namespace GearRun.Game.Levels;

/// <summary>Whether a world's debug keys work (<see cref="DebugLevelEnd"/>); the host switches them on from its command line.</summary>
public sealed class DebugKeys : EngineSystem
{
    public bool Enabled { get; set; }
}
