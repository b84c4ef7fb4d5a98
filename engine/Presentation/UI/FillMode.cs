namespace GearRun.Engine;

public enum FillMode
{
    /// <summary>The whole image.</summary>
    None = 0,

    /// <summary>From the left edge to the right.</summary>
    Horizontal = 1,

    /// <summary>From the bottom edge up.</summary>
    Vertical = 2,

    /// <summary>A sector from straight up, clockwise round the centre.</summary>
    Radial = 3,
}
