using System.Numerics;
using GearRun.Engine;
using Raylib_cs;

namespace GearRun.App;

/// <summary>
/// The window's mouse, touch points and keys as the engine's input, in the game's pixels: window coordinates go
/// through the letterbox, so the game's top-left corner is (0, 0) whatever the window's shape.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    public Letterbox Letterbox { get; set; } = Letterbox.Fit(540, 960);

    public void Sample(InputSnapshot snapshot)
    {
        Letterbox box = Letterbox;
        snapshot.ScreenWidth = box.Width;
        snapshot.ScreenHeight = box.Height;
        snapshot.HasFocus = Raylib.IsWindowFocused();
        snapshot.Scroll = Raylib.GetMouseWheelMove();
        snapshot.PointerPosition = box.ToGame(Raylib.GetMousePosition());
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A click whose press and release both came between two frames leaves the library's button up: it counts as
        // held for one frame, so the game and the buttons see the press and, a frame later, the release. A press the
        // display reports may reach us before the library's own poll has it (with the move to where it happened), so
        // each is judged a frame later: it was lost if the library saw no press in either frame.
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool lost = _quickPending > 0 && !left && !pressed && !_pressedBefore;
        _quickPending = QuickPresses();
        _pressedBefore = pressed;
        if (lost && snapshot.HasFocus && Raylib.IsCursorOnScreen()) left = true;
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right);
        bool middle = Raylib.IsMouseButtonDown(MouseButton.Middle);
        snapshot.SetPointer(0, left);
        snapshot.SetPointer(1, right);
        snapshot.SetPointer(2, middle);

        // On a desktop the window reports the held mouse as a touch point too; only a real screen's fingers count.
        if (!left && !right && !middle)
        {
            int touches = Raylib.GetTouchPointCount();
            for (int i = 0; i < touches; i++)
                snapshot.AddFinger(Raylib.GetTouchPointId(i), box.ToGame(Raylib.GetTouchPosition(i)));
        }

        (Key Key, KeyboardKey Device)[] keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Length; i++) snapshot.SetKey(keys[i].Key, Raylib.IsKeyDown(keys[i].Device));

        // A key pressed and let go between two frames is gone from the held state but waits in the window's queue:
        // count it as down for this frame, so a quick tap is never lost.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            for (int i = 0; i < keys.Length; i++)
            {
                if ((int)keys[i].Device != code) continue;
                snapshot.SetKey(keys[i].Key, true);
                break;
            }
        }

        PadMapping.Apply(ReadPad(), snapshot);
    }

    private QuickClicks? _quickClicks;
    private bool _quickClicksTried;
    private int _quickPending;
    private bool _pressedBefore;

    private int QuickPresses()
    {
        if (!_quickClicksTried)
        {
            _quickClicksTried = true;
            _quickClicks = QuickClicks.TryOpen();
        }
        return _quickClicks?.TakePresses() ?? 0;
    }

    /// <summary>The first gamepad, as the game listens to it.</summary>
    private static PadReading ReadPad()
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad)) return default;
        return new PadReading
        {
            Connected = true,
            LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)),
            DPadLeft = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
            DPadRight = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
            DPadUp = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp),
            DPadDown = Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
            A = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
            Y = Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceUp),
            Start = Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight),
        };
    }

    public static Vector2 GameToWindow(Letterbox box, Vector2 game) => new(game.X + box.X, game.Y + box.Y);
}
