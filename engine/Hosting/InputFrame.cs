using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// One recorded frame's input, decoded and checked when the replay was loaded: the held pointer buttons (bits 0 to
/// 2) and whether the window had lost its focus, the pointer, the screen size, and where the frame's held keys and
/// fingers lie in the recording's lists of them.
/// </summary>
public readonly record struct InputFrame(byte Buttons, bool Unfocused, Vector2 Pointer, int ScreenWidth, int ScreenHeight,
    int FirstKey, int KeyCount, int FirstFinger, int FingerCount);
