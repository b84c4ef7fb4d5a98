/*
 * Checks what JoypadControl reports for a pointer or a finger: position, movement per frame and
 * movement since the touch began, in screen pixels and in world units. Input is simulated on the
 * rig's headless host and takes effect when a frame is stepped, so tests press, step, and only
 * then drag. Expected world values come from InputRig.World, which projects through the rig's
 * camera at JoypadControl.WorldDepth. Two tests cover a missing or destroyed camera, where only
 * the screen values may go on working.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Libs.Input;

namespace GearRun.Libs.Input.Tests;

public class JoypadTests
{
    /// <summary>
    /// Must equal InputRig's default frame time, since the expected deltas are multiplied by it.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(1f, 10f, 0f)]
    [InlineData(1f, 0f, -24f)]
    [InlineData(2.5f, -30f, 12f)]
    [InlineData(0f, 40f, 40f)]
    public void One_frame_of_drag_is_scaled_by_sensitivity_and_frame_time(float sensitivity, float dx, float dy)
    {
        var pad = new JoypadControl { touchSensitivity = sensitivity };
        using var rig = new InputRig().Load([pad]);
        rig.Host.Press(InputRig.Centre);
        rig.Host.Step();

        rig.Host.Drag(new Vector2(dx, dy), 1);

        // With sensitivity 2.5 and dx -30 this is 2.5 * -30 / 60 = -1.25; sensitivity 0 silences
        // any movement.
        Assert.Equal(sensitivity * dx * Frame, pad.MouseDeltaX, 5);
        Assert.Equal(sensitivity * dy * Frame, pad.MouseDeltaY, 5);
        // The world delta is the difference between two projected points, scaled in the same way
        // as the pixels.
        Vector3 worldStep = rig.World(InputRig.Centre + new Vector2(dx, dy)) - rig.World(InputRig.Centre);
        Assert.Equal(sensitivity * worldStep.X * Frame, pad.MouseDeltaWorldX, 5);
        Assert.Equal(sensitivity * worldStep.Y * Frame, pad.MouseDeltaWorldY, 5);
    }

    [Fact]
    public void A_drag_is_tracked_on_screen_and_in_the_world_and_a_release_resets_all_but_the_directions()
    {
        var pad = new JoypadControl();
        var events = new List<string>();
        pad.OnTouchDown.AddListener(() => events.Add("down"));
        pad.OnTouchUp.AddListener(() => events.Add("up"));
        using var rig = new InputRig().Load([pad]);
        Vector2 start = InputRig.Centre + new Vector2(-100f, 200f);

        rig.Host.Press(start);
        rig.Host.Step();
        Assert.True(pad.IsTouchDown);
        Assert.Equal(new Vector3(start, 0f), pad.MousePosCurr);
        AssertNear(rig.World(start), pad.MouseWorldPosCurr);
        // The touch-down frame has no earlier position to compare with, so it reports no movement.
        Assert.Equal(0f, pad.MouseDeltaX);

        var step = new Vector2(10f, -5f);
        rig.Host.Drag(step, 3);
        Vector2 end = start + 3 * step;
        Assert.Equal(new Vector3(end, 0f), pad.MousePosCurr);
        // Starting at (440, 1160), three steps of (10, -5) end at (470, 1145): the direction from
        // the start adds up to (30, -15), while the delta direction holds only the last frame's
        // (10, -5).
        Assert.Equal(new Vector3(3 * step, 0f), pad.MouseDirectionFromStartTouch);
        Assert.Equal(new Vector3(step, 0f), pad.MouseDirectionFromDeltaTouch);
        AssertNear(rig.World(end), pad.MouseWorldPosCurr);
        AssertNear(rig.World(end) - rig.World(start), pad.MouseDirectionWorldFromStartTouch);
        AssertNear(rig.World(end) - rig.World(end - step), pad.MouseDirectionWorldFromDeltaTouch);
        // Measured along the camera's forward axis, not as a straight distance, so it stays 12
        // wherever on the screen the pointer is.
        Assert.Equal(12f, Vector3.Dot(pad.MouseWorldPosCurr - rig.Camera!.Transform.Position, rig.Camera.Transform.Forward), 4);

        // A frame held without moving clears the per-frame values while the touch goes on.
        rig.Host.Hold(1);
        Assert.Equal(Vector3.Zero, pad.MouseDirectionFromDeltaTouch);
        Assert.Equal(0f, pad.MouseDeltaX);

        rig.Host.Release();
        rig.Host.Step();
        Assert.Equal(["down", "up"], events);
        Assert.False(pad.IsTouchDown);
        Assert.Equal(Vector3.Zero, pad.MousePosCurr);
        Assert.Equal(Vector3.Zero, pad.MouseWorldPosCurr);
        Assert.Equal(0f, pad.MouseDeltaWorldX);
        // Directions keep what the drag left in them.
        Assert.Equal(new Vector3(3 * step, 0f), pad.MouseDirectionFromStartTouch);
        AssertNear(rig.World(end) - rig.World(start), pad.MouseDirectionWorldFromStartTouch);
    }

    [Fact]
    public void A_finger_works_the_joypad_like_the_pointer()
    {
        var pad = new JoypadControl();
        int ups = 0;
        pad.OnTouchUp.AddListener(() => ups++);
        using var rig = new InputRig().Load([pad]);

        // Finger 0 takes the place of the pointer; the first step is its touch-down, the second
        // its 12-pixel move.
        rig.Host.Input.SetFinger(0, InputRig.Centre);
        rig.Host.Step();
        rig.Host.Input.SetFinger(0, InputRig.Centre + new Vector2(12f, 0f));
        rig.Host.Step();
        Assert.Equal(12f * Frame, pad.MouseDeltaX, 5);

        rig.Host.Input.LiftFinger(0);
        rig.Host.Step();
        Assert.False(pad.IsTouchDown);
        Assert.Equal(1, ups);
    }

    [Fact]
    public void Without_a_camera_the_screen_values_work_and_the_world_values_stay_at_zero()
    {
        var pad = new JoypadControl();
        using var rig = new InputRig().Load([pad], camera: CameraPlace.None);

        rig.Host.Press(InputRig.Centre);
        rig.Host.Step();
        rig.Host.Drag(new Vector2(10f, 0f), 2);

        // Two frames of 10 pixels still give 10 / 60, because the delta covers the last frame only
        // and does not add up.
        Assert.Equal(10f * Frame, pad.MouseDeltaX, 5);
        Assert.Equal(Vector3.Zero, pad.MouseWorldPosCurr);
        Assert.Equal(0f, pad.MouseDeltaWorldX);
    }

    [Fact]
    public void A_camera_destroyed_with_its_scene_no_longer_places_the_pointer()
    {
        var pad = new JoypadControl();
        using var rig = new InputRig().Load([pad], persist: true);
        // The persistent hub keeps the pad running, but the camera the pad was given went with the
        // first scene, and the new scene brings none.
        rig.Load(null, camera: CameraPlace.None, scene: "Next");

        rig.Host.Press(InputRig.Centre);
        rig.Host.Step();

        Assert.True(pad.IsTouchDown);
        Assert.Equal(Vector3.Zero, pad.MouseWorldPosCurr);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since projected points carry floating-point
    /// rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
