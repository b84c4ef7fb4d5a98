using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// The input of the current frame. Pointer buttons: 0 primary, 1 secondary, 2 middle. Where the device reports no
/// fingers, a held primary pointer counts as finger 0, so a mouse drag steers just like a finger on a phone; where it
/// reports fingers, the first finger also holds the primary pointer button.
/// A press the interface claims (one that began on a UI layer, see <see cref="UiLayer"/>) is hidden from the game:
/// until every button and finger is up again, the pointer reads as not held and there are no touches.
/// </summary>
public sealed class InputState
{
    private readonly InputSnapshot _now = new();
    private readonly bool[] _pointerPrevious = new bool[InputSnapshot.PointerButtonCount];
    private readonly bool[] _pointerNow = new bool[InputSnapshot.PointerButtonCount];
    private readonly bool[] _keysPrevious = new bool[(int)Key.Count];
    private readonly bool[] _keysNow = new bool[(int)Key.Count];
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _previousTouches = new();
    private bool _claimed;
    private bool _keysClaimed;
    private bool _hadFocus;
    private bool _sampled;

    public InputState(IInputSource? source) => Source = source;

    public IInputSource? Source { get; set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>Mouse wheel notches this frame (see <see cref="InputSnapshot.Scroll"/>).</summary>
    public float Scroll { get; private set; }

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    public int ScreenWidth { get; private set; } = 1080;

    public int ScreenHeight { get; private set; } = 1920;

    public int TouchCount => _claimed ? 0 : _touches.Count;

    public Touch GetTouch(int index) => _claimed ? throw new ArgumentOutOfRangeException(nameof(index)) : _touches[index];

    public bool GetPointer(int button) => !_claimed && RawPointer(button);

    public bool GetPointerDown(int button) => !_claimed && RawPointerDown(button);

    public bool GetPointerUp(int button) => !_claimed && RawPointerUp(button);

    /// <summary>The interface has the pointer: the press under way began on a UI layer.</summary>
    public bool PointerClaimed => _claimed;

    /// <summary>Whether the window has focus now. A device without windows always has it.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The window had focus last frame and lost it this frame; a window that never had focus never loses it.</summary>
    public bool FocusLost => _hadFocus && !HasFocus;

    internal bool RawPointer(int button) => (uint)button < _pointerNow.Length && _pointerNow[button];

    internal bool RawPointerDown(int button) => (uint)button < _pointerNow.Length && _pointerNow[button] && !_pointerPrevious[button];

    internal bool RawPointerUp(int button) => (uint)button < _pointerNow.Length && !_pointerNow[button] && _pointerPrevious[button];

    /// <summary>Hides the current press from the game until everything is let go.</summary>
    internal void ClaimPointer() => _claimed = true;

    public bool GetKey(Key key) => RawKey(key) && !IsClaimedKey(key);

    public bool GetKeyDown(Key key) => RawKeyDown(key) && !IsClaimedKey(key);

    public bool GetKeyUp(Key key) => key > Key.None && key < Key.Count && !_keysNow[(int)key] && _keysPrevious[(int)key] && !IsClaimedKey(key);

    /// <summary>The interface has the keys it moves the focus with and presses buttons by, for this frame.</summary>
    public bool KeysClaimed => _keysClaimed;

    /// <summary>The keys a panel that takes keys uses: while one is open the game does not see them.</summary>
    public static bool IsFocusKey(Key key) => key is Key.UpArrow or Key.DownArrow or Key.LeftArrow or Key.RightArrow or Key.Tab or Key.Enter;

    internal bool RawKey(Key key) => key > Key.None && key < Key.Count && _keysNow[(int)key];

    internal bool RawKeyDown(Key key) => RawKey(key) && !_keysPrevious[(int)key];

    /// <summary>Hides the focus keys from the game for this frame.</summary>
    internal void ClaimKeys() => _keysClaimed = true;

    private bool IsClaimedKey(Key key) => _keysClaimed && IsFocusKey(key);

    /// <summary>
    /// Takes the next snapshot from the source and derives this frame's edges. A world does this at the start of
    /// each frame; a tool that reads input outside a world (the level editor) calls it itself once a frame.
    /// </summary>
    public void Sample()
    {
        // A claim lasts until a frame with nothing held; the next press is the game's again unless claimed anew.
        if (_claimed && !AnyHeld()) _claimed = false;
        _keysClaimed = false;
        _hadFocus = _sampled && HasFocus;
        _sampled = true;
        Array.Copy(_pointerNow, _pointerPrevious, _pointerNow.Length);
        Array.Copy(_keysNow, _keysPrevious, _keysNow.Length);
        _previousTouches.Clear();
        _previousTouches.AddRange(_touches);

        _now.ClearFingers();
        _now.Scroll = 0f;
        Source?.Sample(_now);
        Scroll = _now.Scroll;

        Array.Copy(_now.Pointer, _pointerNow, _pointerNow.Length);
        Array.Copy(_now.Keys, _keysNow, _keysNow.Length);
        ScreenWidth = Math.Max(1, _now.ScreenWidth);
        ScreenHeight = Math.Max(1, _now.ScreenHeight);
        HasFocus = _now.HasFocus;

        Vector2 pointer = _now.PointerPosition;
        if (_now.FingerCount > 0)
        {
            // A phone: the first finger is the pointer.
            pointer = _now.Fingers[0].Position;
            _pointerNow[0] = true;
        }
        PointerDelta = pointer - PointerPosition;
        PointerPosition = pointer;

        _touches.Clear();
        if (_now.FingerCount > 0)
        {
            for (int i = 0; i < _now.FingerCount; i++) AddTouch(_now.Fingers[i].Id, _now.Fingers[i].Position);
        }
        else if (_pointerNow[0])
        {
            AddTouch(0, pointer);
        }
        // Fingers that were down and are gone now end this frame.
        for (int i = 0; i < _previousTouches.Count; i++)
        {
            Touch old = _previousTouches[i];
            if (old.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (IndexOfFinger(_touches, old.FingerId) < 0)
                _touches.Add(new Touch(old.FingerId, old.Position, Vector2.Zero, TouchPhase.Ended));
        }
    }

    private bool AnyHeld()
    {
        for (int i = 0; i < _pointerNow.Length; i++)
            if (_pointerNow[i]) return true;
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return true;
        return false;
    }

    private void AddTouch(int id, Vector2 position)
    {
        int previous = IndexOfFinger(_previousTouches, id);
        if (previous < 0 || _previousTouches[previous].Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            return;
        }
        Vector2 delta = position - _previousTouches[previous].Position;
        _touches.Add(new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
    }

    private static int IndexOfFinger(List<Touch> touches, int id)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == id) return i;
        return -1;
    }
}
