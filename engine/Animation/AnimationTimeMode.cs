namespace GearRun.Engine;

/// <summary>Which clock moves an animation graph.</summary>
public enum AnimationTimeMode
{
    /// <summary>Game time: stops when the time scale is 0.</summary>
    Game = 0,
    /// <summary>Unscaled game time: runs on whatever the time scale.</summary>
    Unscaled = 1,
    /// <summary>The sound clock. There is no separate one here: it runs as <see cref="Unscaled"/>.</summary>
    Sound = 2,
    /// <summary>Never moved by the frame; the owner calls <see cref="AnimationGraph.Evaluate"/>.</summary>
    Manual = 3,
}
