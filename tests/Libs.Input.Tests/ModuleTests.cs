/*
 * Runs the tap and gesture input modules in a test rig and checks which events and log lines they
 * give as frames are stepped by hand.
 */
using GearRun.Engine;
using GearRun.Libs.Input;

namespace GearRun.Libs.Input.Tests;

public class ModuleTests
{
    [Fact]
    public void The_first_tap_starts_the_game_once_and_every_tap_touches_down()
    {
        var tap = new TapControl();
        var events = new List<string>();
        tap.OnGameStarted.AddListener(() => events.Add("started"));
        tap.OnTouchDown.AddListener(() => events.Add("down"));
        using var rig = new InputRig().Load([tap]);

        rig.Host.Tap(InputRig.Centre);
        rig.Host.Press(InputRig.Centre);
        rig.Host.Hold(5);
        rig.Host.Release();
        rig.Host.Step();
        // The SetFinger call brings the third "down", after the tap and the press; the five held
        // frames add none.
        rig.Host.Input.SetFinger(3, InputRig.Centre);
        rig.Host.Step(2);

        Assert.Equal(["started", "down", "down", "down"], events);
        Assert.True(tap.IsGameStarted);

        // Calling the init hook again clears the flag that the first tap set.
        tap.OnInitInput();
        Assert.False(tap.IsGameStarted);
    }

    [Fact]
    public void The_gesture_module_reports_every_frame()
    {
        using var rig = new InputRig().Load([new GestureControl()]);
        rig.Host.Step(3);
        Assert.Equal(3, rig.Host.LogLines.Count(l => l.Level == LogLevel.Info && l.Text == GestureControl.ProcessLine));
    }
}
