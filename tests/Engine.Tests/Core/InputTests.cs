/*
 * Feeds simulated mouse, finger and key input through HeadlessHost and reads it back from
 * World.Input. A press, lift or key change shows up after the next Step, so the tests step before
 * they assert. The last test covers the host's own RunUntil helper.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Core;

public class InputTests
{
    [Fact]
    public void A_held_mouse_button_acts_as_finger_zero_with_phases_and_movement()
    {
        using var host = new HeadlessHost();
        host.Load("S", _ => { });
        InputState input = host.World.Input;

        host.Press(new Vector2(100, 200));
        host.Step();
        Assert.True(input.GetPointerDown(0));
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);

        host.Step();
        Assert.False(input.GetPointerDown(0));
        Assert.True(input.GetPointer(0));
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);

        // Drag runs the frame itself, so no Step is needed before reading the phase.
        host.Drag(new Vector2(12, 0), 1);
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(12, 0), input.GetTouch(0).DeltaPosition);

        host.Release();
        host.Step();
        // A released pointer is still reported for one frame, as Ended, and is gone in the next.
        Assert.True(input.GetPointerUp(0));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Real_fingers_hold_the_primary_pointer_and_keys_give_edges()
    {
        using var host = new HeadlessHost();
        host.Load("S", _ => { });
        InputState input = host.World.Input;

        host.Input.SetFinger(3, new Vector2(10, 10));
        host.Input.SetFinger(7, new Vector2(50, 10));
        host.KeyDown(Key.LeftArrow);
        host.Step();
        Assert.Equal(2, input.TouchCount);
        Assert.True(input.GetPointerDown(0));
        Assert.Equal(new Vector2(10, 10), input.PointerPosition);
        Assert.True(input.GetKeyDown(Key.LeftArrow));

        host.Input.LiftFinger(3);
        host.Step();
        Assert.True(input.GetKey(Key.LeftArrow));
        Assert.False(input.GetKeyDown(Key.LeftArrow));
        // GetTouch takes a position in the list, not a finger id: finger 7 moves up to index 0,
        // and the lifted finger 3 stands behind it for its Ended frame.
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        Assert.Equal(7, input.GetTouch(0).FingerId);
        Assert.Equal((3, TouchPhase.Ended), (input.GetTouch(1).FingerId, input.GetTouch(1).Phase));
    }

    [Fact]
    public void Run_until_reports_what_it_waited_for()
    {
        using var host = new HeadlessHost();
        host.Load("S", _ => { });
        var e = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 5, "the runner to reach the finish"));
        Assert.Contains("the runner to reach the finish", e.Message);
        // The failed wait used up its five frames, so three more reach frame 8, and RunUntil
        // returns that number.
        Assert.Equal(5, host.World.Time.FrameCount);
        Assert.Equal(3, host.RunUntil(() => host.World.Time.FrameCount == 8, 10));
    }
}
