/*
 * Checks WaitTaskAsset, which waits for frames, seconds or a condition and then notifies.
 * FramesToNotice does the measuring: it runs a prepared copy, steps until the callback is heard
 * and returns the number of frames, with -1 for a wait that never notified. The last two tests
 * drive their copies by hand.
 */
using GearRun.Engine;
using GearRun.Libs.Conditions;

namespace GearRun.Libs.Tasks.Tests;

public class WaitTaskAssetTests
{
    /// <summary>Frames from the start to the notification, or -1 when none came within 20 frames.</summary>
    private static int FramesToNotice(Rig rig, WaitTaskAsset asset, bool timeStopped = false)
    {
        if (timeStopped) rig.Host.World.Time.TimeScale = 0f;
        var copy = (WaitTaskAsset)asset.GetPrepared(rig.A);
        int start = rig.Frame, heard = -1, subscribers = 0;
        copy.OnFinish += () => subscribers++;
        copy.Execute(() => heard = rig.Frame - start);
        // A wait that ends inside Execute has already set heard to 0, so no step is taken.
        for (int i = 0; i < 20 && heard < 0; i++) rig.Step();
        // OnFinish must come exactly once by the end of the step that brings the callback, and not
        // at all without it.
        Assert.Equal(heard < 0 ? 0 : 1, subscribers);
        return heard;
    }

    [Theory]
    [InlineData(WaitTaskType.WaitFrames, 0, 0)]
    [InlineData(WaitTaskType.WaitFrames, 1, 1)]
    [InlineData(WaitTaskType.WaitFrames, 3, 3)]
    [InlineData(WaitTaskType.WaitFrames, -1, 0)]
    [InlineData(WaitTaskType.WaitSingleFrame, 5, 1)]
    [InlineData((WaitTaskType)9, 1, -1)] // an unknown mode ends without notifying
    public void Frame_waits_notify_after_their_frames(WaitTaskType type, int frames, int expected)
    {
        using var rig = new Rig();
        // The single-frame mode ignores framesToWait, so 5 still gives 1; a negative count waits
        // no frame.
        Assert.Equal(expected, FramesToNotice(rig, new WaitTaskAsset { waitTaskType = type, framesToWait = frames }));
    }

    [Theory]
    [InlineData(false, false, 3)]
    [InlineData(true, true, 3)]   // real time goes on while the game is paused
    [InlineData(false, true, -1)] // game time does not
    public void Second_waits_follow_their_clock(bool realtime, bool timeStopped, int expected)
    {
        using var rig = new Rig();
        var asset = new WaitTaskAsset { waitTaskType = WaitTaskType.WaitSecond, secondsToWait = 0.25f, isRealtime = realtime };
        // At 0.1 s a frame, 0.25 s is reached on the third one.
        Assert.Equal(expected, FramesToNotice(rig, asset, timeStopped));
    }

    [Fact]
    public void Waiting_until_the_stop_condition_holds_checks_each_frame_and_without_one_does_not_wait()
    {
        using var rig = new Rig();
        // A missing stop condition counts as met, so the notification comes within the call.
        Assert.Equal(0, FramesToNotice(rig, new WaitTaskAsset { waitTaskType = WaitTaskType.WaitUntil }));

        var gate = new ConditionAsset();
        var s = new Switch();
        gate.conditions!.Add(s);
        var asset = new WaitTaskAsset { waitTaskType = WaitTaskType.WaitUntil, stopCondition = gate };
        var copy = (WaitTaskAsset)asset.GetPrepared(rig.A);
        bool heard = false;
        copy.Execute(() => heard = true);
        rig.Step(3);
        Assert.False(heard);
        // The copy asks the same switch, so flipping it here ends the wait at the next step.
        s.On = true;
        rig.Step();
        Assert.True(heard);
    }

    [Fact]
    public void A_copy_does_not_inherit_the_designer_assets_subscribers()
    {
        using var rig = new Rig();
        // With no frames to wait the run ends inside Execute, so the counter can be checked
        // without stepping.
        var asset = new WaitTaskAsset { framesToWait = 0 };
        int designer = 0;
        asset.OnFinish += () => designer++;
        ChoreAsset copy = asset.GetPrepared(rig.A);
        ((WaitTaskAsset)copy).Execute();
        Assert.Equal(0, designer);
        Assert.Equal(WaitTaskType.WaitFrames, asset.WaitTaskType);
    }
}
