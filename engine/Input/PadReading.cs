using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// What a gamepad reports at one instant, as far as the game listens: the left stick (x right, y down, each −1…1),
/// the d-pad, the bottom and top face buttons (A, Y) and Start. <see cref="PadMapping"/> turns it into the keys and pointer
/// buttons the game already reads.
/// </summary>
public struct PadReading
{
    public bool Connected;
    public Vector2 LeftStick;
    public bool DPadLeft;
    public bool DPadRight;
    public bool DPadUp;
    public bool DPadDown;
    public bool A;
    public bool Y;
    public bool Start;
}
