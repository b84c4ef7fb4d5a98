using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// What a device reports at one instant: which pointer buttons and keys are down, where the pointer is, which
/// fingers touch the screen and the window size. <see cref="InputState"/> turns successive snapshots into
/// pressed / released edges and touch phases.
/// </summary>
public sealed class InputSnapshot
{
    public const int PointerButtonCount = 3;

    internal readonly bool[] Pointer = new bool[PointerButtonCount];
    internal readonly bool[] Keys = new bool[(int)Key.Count];
    internal readonly List<(int Id, Vector2 Position)> Fingers = new();

    public Vector2 PointerPosition { get; set; }
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;

    /// <summary>
    /// How far the mouse wheel turned since the last snapshot, in notches (positive: away from the user). Only tools
    /// read it (the level editor); the game never does, so a recording does not keep it.
    /// </summary>
    public float Scroll { get; set; }

    /// <summary>The window has the keyboard and the player's attention; a device without windows always has.</summary>
    public bool HasFocus { get; set; } = true;

    public void SetPointer(int button, bool down)
    {
        if ((uint)button < PointerButtonCount) Pointer[button] = down;
    }

    public bool IsPointerDown(int button) => (uint)button < PointerButtonCount && Pointer[button];

    public void SetKey(Key key, bool down)
    {
        if (key > Key.None && key < Key.Count) Keys[(int)key] = down;
    }

    public bool IsKeyDown(Key key) => key > Key.None && key < Key.Count && Keys[(int)key];

    /// <summary>Reports a finger that touches the screen now. Fingers not reported are lifted.</summary>
    public void AddFinger(int id, Vector2 position) => Fingers.Add((id, position));

    public void ClearFingers() => Fingers.Clear();

    public int FingerCount => Fingers.Count;
}
