namespace GearRun.Engine;

public enum CanvasMode
{
    /// <summary>Over the whole window, scaled from the reference resolution.</summary>
    Screen = 0,

    /// <summary>A flat panel in the scene (a gauge over a runner), seen through its camera.</summary>
    World = 1,
}
