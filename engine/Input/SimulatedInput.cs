using System.Numerics;

namespace GearRun.Engine;

/// <summary>A scripted input device for tests and headless runs: set what is held, and the next frame sees it.</summary>
public sealed class SimulatedInput : IInputSource
{
    private readonly bool[] _pointer = new bool[InputSnapshot.PointerButtonCount];
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly List<(int Id, Vector2 Position)> _fingers = new();

    public Vector2 PointerPosition { get; set; }
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public bool HasFocus { get; set; } = true;

    /// <summary>Wheel notches the next sample reports once (a wheel turns; it is not held).</summary>
    public float Scroll { get; set; }

    /// <summary>A gamepad's state, put into the input as the window puts a real one's.</summary>
    public PadReading Pad { get; set; }

    private readonly bool[] _clicked = new bool[InputSnapshot.PointerButtonCount];

    public void SetPointer(int button, bool down)
    {
        if ((uint)button < _pointer.Length) _pointer[button] = down;
    }

    /// <summary>
    /// A press and release that both come before the next frame (a quick click, a touchpad's tap): like the window,
    /// the next frame sees the button held and the one after sees it let go.
    /// </summary>
    public void Click(int button = 0)
    {
        if ((uint)button < _clicked.Length) _clicked[button] = true;
    }

    public bool IsPointerHeld(int button) => (uint)button < _pointer.Length && _pointer[button];

    public void SetKey(Key key, bool down)
    {
        if (key > Key.None && key < Key.Count) _keys[(int)key] = down;
    }

    /// <summary>Puts a finger down or moves it; <see cref="LiftFinger"/> takes it away.</summary>
    public void SetFinger(int id, Vector2 position)
    {
        // A known id is updated in place, which keeps the finger order; InputState takes the first
        // finger as the pointer.
        for (int i = 0; i < _fingers.Count; i++)
        {
            if (_fingers[i].Id != id) continue;
            _fingers[i] = (id, position);
            return;
        }
        _fingers.Add((id, position));
    }

    public void LiftFinger(int id)
    {
        for (int i = _fingers.Count - 1; i >= 0; i--)
            if (_fingers[i].Id == id) _fingers.RemoveAt(i);
    }

    public void Sample(InputSnapshot snapshot)
    {
        for (int i = 0; i < _pointer.Length; i++)
        {
            snapshot.SetPointer(i, _pointer[i] || _clicked[i]);
            _clicked[i] = false;
        }
        for (int i = 1; i < _keys.Length; i++) snapshot.SetKey((Key)i, _keys[i]);
        snapshot.PointerPosition = PointerPosition;
        snapshot.ScreenWidth = ScreenWidth;
        snapshot.ScreenHeight = ScreenHeight;
        snapshot.HasFocus = HasFocus;
        snapshot.Scroll = Scroll;
        Scroll = 0f;
        for (int i = 0; i < _fingers.Count; i++) snapshot.AddFinger(_fingers[i].Id, _fingers[i].Position);
        PadMapping.Apply(Pad, snapshot);
    }
}
