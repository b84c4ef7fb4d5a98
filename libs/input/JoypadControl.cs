using System.Numerics;
using GearRun.Engine;

namespace GearRun.Libs.Input;

/// <summary>
/// A virtual joypad on the primary pointer: where a drag started, where it is, how far it moved this frame, on the
/// screen and on a plane 12 units in front of the rendering camera. Screen values are window pixels with the origin
/// top-left and y down, as the engine reports the pointer; z is always 0.
/// </summary>
public sealed class JoypadControl : BaseInputModule
{
    /// <summary>How far in front of the camera the pointer is put into the world.</summary>
    public const float WorldDepth = 12f;

    private readonly EditorEvent onTouchDown = new();
    private readonly EditorEvent onTouchUp = new();
    private SceneCamera? cam;
    [Setting] internal float touchSensitivity = 1f;

    private Vector3 mouseStartPos, mousePosPrev, mousePosCurr, mousePosDelta;
    private Vector3 mouseDirectionFromStartTouch, mouseDirectionFromDeltaTouch;
    private Vector3 mouseStartWorldPos, mouseWorldPosPrev, mouseWorldPosCurr, mouseWorldPosDelta;
    private Vector3 mouseDirectionWorldFromStartTouch, mouseDirectionWorldFromDeltaTouch;
    private float mouseDeltaX, mouseDeltaY, mouseDeltaWorldX, mouseDeltaWorldY;
    private bool isTouchDown;

    public EditorEvent OnTouchDown => onTouchDown;

    public EditorEvent OnTouchUp => onTouchUp;

    public Vector3 MousePosCurr => mousePosCurr;

    public Vector3 MouseDirectionFromStartTouch => mouseDirectionFromStartTouch;

    public Vector3 MouseDirectionFromDeltaTouch => mouseDirectionFromDeltaTouch;

    /// <summary>This frame's horizontal movement in pixels, times the sensitivity and the frame time.</summary>
    public float MouseDeltaX => mouseDeltaX;

    public float MouseDeltaY => mouseDeltaY;

    public Vector3 MouseWorldPosCurr => mouseWorldPosCurr;

    public Vector3 MouseDirectionWorldFromStartTouch => mouseDirectionWorldFromStartTouch;

    public Vector3 MouseDirectionWorldFromDeltaTouch => mouseDirectionWorldFromDeltaTouch;

    /// <summary>This frame's movement along world x on the projection plane, times the sensitivity and the frame time.</summary>
    public float MouseDeltaWorldX => mouseDeltaWorldX;

    public float MouseDeltaWorldY => mouseDeltaWorldY;

    public bool IsTouchDown => isTouchDown;

    public override void OnSetRenderingCamera(SceneCamera? camera) => cam = camera;

    public override void OnInitInput() => ResetTouch();

    public override void OnProcessInput()
    {
        if (World.Current is not { } world) return;
        InputState input = world.Input;
        var pointer = new Vector3(input.PointerPosition, 0f);
        if (input.GetPointerDown(0))
        {
            mouseStartPos = mousePosPrev = mousePosCurr = pointer;
            mousePosDelta = Vector3.Zero;
            mouseDeltaX = mouseDeltaY = 0f;
            mouseDeltaWorldX = mouseDeltaWorldY = 0f;
            mouseStartWorldPos = mouseWorldPosPrev = mouseWorldPosCurr = ToWorld(pointer);
            mouseWorldPosDelta = Vector3.Zero;
            isTouchDown = true;
            onTouchDown.Invoke();
        }
        else if (input.GetPointer(0))
        {
            float scale = touchSensitivity * world.Time.DeltaTime;
            mousePosCurr = pointer;
            mousePosDelta = mousePosCurr - mousePosPrev;
            mouseDeltaX = mousePosDelta.X * scale;
            mouseDeltaY = mousePosDelta.Y * scale;
            mouseDirectionFromStartTouch = mousePosCurr - mouseStartPos;
            mouseDirectionFromDeltaTouch = mousePosCurr - mousePosPrev;
            mousePosPrev = mousePosCurr;

            // The world values follow the screen ones, so a game can steer in world units without its own projection.
            mouseWorldPosCurr = ToWorld(pointer);
            mouseWorldPosDelta = mouseWorldPosCurr - mouseWorldPosPrev;
            mouseDeltaWorldX = mouseWorldPosDelta.X * scale;
            mouseDeltaWorldY = mouseWorldPosDelta.Y * scale;
            mouseDirectionWorldFromStartTouch = mouseWorldPosCurr - mouseStartWorldPos;
            mouseDirectionWorldFromDeltaTouch = mouseWorldPosDelta;
            mouseWorldPosPrev = mouseWorldPosCurr;
        }
        else if (input.GetPointerUp(0))
        {
            ResetTouch();
            onTouchUp.Invoke();
        }
    }

    /// <summary>Positions and per-frame deltas go back to zero; the direction vectors keep the last drag's values.</summary>
    private void ResetTouch()
    {
        mouseStartPos = mousePosPrev = mousePosCurr = mousePosDelta = Vector3.Zero;
        mouseStartWorldPos = mouseWorldPosPrev = mouseWorldPosCurr = mouseWorldPosDelta = Vector3.Zero;
        mouseDeltaX = mouseDeltaY = mouseDeltaWorldX = mouseDeltaWorldY = 0f;
        isTouchDown = false;
    }

    /// <summary>Without a live camera there is no world to put the pointer in; world values then stay at zero.</summary>
    private Vector3 ToWorld(Vector3 screen)
        => cam is { IsDestroyed: false } camera ? camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, WorldDepth)) : Vector3.Zero;
}
