/*
 * Checks TaskAsset, a list of tasks run in one of three modes: Normal runs them within the call,
 * Async runs them as routines, and Tickable runs one per turn, pass after pass, until a stop
 * condition holds. Most tests build a list with Asset, take a copy through GetPrepared and run
 * that copy with Execute or ExecuteAsync. The entries and the finish handlers write name@frame
 * notes to the rig's log, so one string shows the order, the timing and the moment of the
 * notification.
 */
using GearRun.Engine;
using GearRun.Libs.Conditions;

namespace GearRun.Libs.Tasks.Tests;

public class TaskAssetTests
{
    /// <summary>
    /// Wraps the given switch itself, so a test can flip it or read its check count while a
    /// prepared copy is running.
    /// </summary>
    private static ConditionAsset Gate(Switch s)
    {
        var asset = new ConditionAsset();
        asset.conditions!.Add(s);
        return asset;
    }

    /// <summary>
    /// Puts each entry in both lists, since NoteTask is a plain and an async task, and the mode
    /// decides which list runs. The id "-" adds a null, an empty entry that the run must skip. As a
    /// routine each entry takes two frames.
    /// </summary>
    private static TaskAsset Asset(Rig rig, TaskType type, params string[] ids)
    {
        var asset = new TaskAsset { Name = "list", tasktype = type };
        foreach (string id in ids)
        {
            NoteTask? t = id == "-" ? null : new NoteTask { Id = id, Frames = 2, Rig = rig };
            asset.tasks!.Add(t);
            asset.asyncTasks!.Add(t);
        }
        return asset;
    }

    /// <summary>
    /// Makes the logged frames relative: with a start of 12, "a.end@14" becomes "a.end@2".
    /// </summary>
    private static string Frames(Rig rig, int start) => string.Join(" ", rig.Log.Select(e =>
    {
        string[] parts = e.Split('@');
        return $"{parts[0]}@{int.Parse(parts[1]) - start}";
    }));

    [Fact]
    public void A_normal_asset_whose_start_condition_fails_still_notifies_once()
    {
        using var rig = new Rig();
        TaskAsset asset = Asset(rig, TaskType.Normal, "a", "-", "b");
        asset.startCondition = Gate(new Switch { On = false });
        TaskAsset copy = asset.GetPrepared(rig.A);
        copy.OnFinish += () => rig.Note("subscriber");
        // A closed start condition skips the tasks but still ends the run, so the callback is
        // heard first and then the OnFinish subscriber.
        copy.Execute(() => rig.Note("callback"));
        Assert.Equal(["callback", "subscriber"], rig.Log.Select(e => e.Split('@')[0]));

        rig.Log.Clear();
        ((ConditionAsset)asset.startCondition).conditions!.Clear();
        // Emptying the designer's condition list opened the gate for the copy too, so both ask the
        // same condition asset, and an empty one holds. The callback of the first run is not kept.
        copy.Execute();
        Assert.Equal(["a", "b", "subscriber"], rig.Log.Select(e => e.Split('@')[0]));
    }

    [Theory]
    [InlineData(true, "a.start@0 a.end@2 b.start@2 b.end@4 c.start@4 c.end@6 done@6")]
    [InlineData(false, "a.start@0 b.start@0 c.start@0 done@0 a.end@2 b.end@2 c.end@2")]
    public void An_async_asset_runs_its_routines_in_turn_or_side_by_side(bool waitForCompletion, string expected)
    {
        using var rig = new Rig();
        TaskAsset asset = Asset(rig, TaskType.Async, "a", "-", "b", "c");
        asset.waitForCompletion = waitForCompletion;
        int f = rig.Frame;
        asset.GetPrepared(rig.A).Execute(() => rig.Note("done"));
        rig.Step(8);
        // In turn, each routine starts in the frame the one before it ends: 0 to 2, 2 to 4, 4 to
        // 6. The empty entry takes no frame.
        Assert.Equal(expected, Frames(rig, f));
    }

    [Fact]
    public void A_tickable_asset_runs_one_task_a_frame_and_checks_its_stop_condition_between_passes()
    {
        using var rig = new Rig();
        TaskAsset asset = Asset(rig, TaskType.Tickable, "A", "B", "-", "C");
        var stop = new Switch();
        asset.stopCondition = Gate(stop);
        int f = rig.Frame;
        TaskAsset copy = asset.GetPrepared(rig.A);
        copy.Execute(() => rig.Note("done"));
        rig.Step(3);
        Assert.Equal("A@0 B@1 C@2 A@3", Frames(rig, f));
        // Asked once before each pass, at frames 0 and 3, and not before each task.
        Assert.Equal(2, stop.Checks);
        // Set in the middle of the second pass, which still runs B and C before the next check
        // ends the loop at frame 6.
        stop.On = true;
        rig.Step(3);
        Assert.Equal("A@0 B@1 C@2 A@3 B@4 C@5 done@6", Frames(rig, f));
    }

    [Fact]
    public void A_tickable_asset_without_a_stop_condition_ends_before_any_task_and_notifies()
    {
        using var rig = new Rig();
        TaskAsset copy = Asset(rig, TaskType.Tickable, "A").GetPrepared(rig.A);
        // A missing stop condition counts as one that holds, so the run is over before
        // StartRoutine returns.
        Routine run = rig.A.StartRoutine(copy.ExecuteAsync(() => rig.Note("done")));
        Assert.True(run.IsCompleted);
        Assert.Equal(["done"], rig.Log.Select(e => e.Split('@')[0]));
    }

    [Fact]
    public void Not_waiting_for_a_tickable_loop_notifies_at_once_while_the_loop_goes_on()
    {
        using var rig = new Rig();
        TaskAsset asset = Asset(rig, TaskType.Tickable, "A");
        asset.stopCondition = Gate(new Switch());
        asset.waitForCompletion = false;
        int f = rig.Frame;
        Routine run = rig.A.StartRoutine(asset.GetPrepared(rig.A).ExecuteAsync(() => rig.Note("done")));
        Assert.True(run.IsCompleted);
        rig.Step(2);
        // The loop starts before the notification, so A comes ahead of "done" in the same frame.
        Assert.Equal("A@0 done@0 A@1 A@2", Frames(rig, f));
    }

    [Theory]
    [InlineData(TickableType.Update, 0, false, "A@0 B@1 A@2 B@3 A@4")]
    [InlineData(TickableType.XFrames, 2, false, "A@0 B@2 A@4")]
    [InlineData(TickableType.XFrames, 0, false, "A@0 B@1 A@2 B@3 A@4")] // below the range: one frame each
    [InlineData(TickableType.XSeconds, 0, true, "A@0 B@3 A@6")]         // 0.25 s of real time, game paused
    public void Tickable_rhythms_wait_after_each_task(TickableType rhythm, int frameInterval, bool realtime, string expected)
    {
        using var rig = new Rig();
        TaskAsset asset = Asset(rig, TaskType.Tickable, "A", "B");
        asset.stopCondition = Gate(new Switch());
        asset.tickableType = rhythm;
        asset.frameInterval = frameInterval;
        asset.secondInterval = 0.25f;
        asset.isRealtime = realtime;
        if (realtime) rig.Host.World.Time.TimeScale = 0f;
        int f = rig.Frame;
        asset.GetPrepared(rig.A).Execute();
        rig.Step(6);
        // The quicker rhythms go on logging up to frame 6, past the expected text, so only the
        // beginning is compared.
        Assert.StartsWith(expected, Frames(rig, f));
    }

    [Fact]
    public void A_tickable_list_of_empty_entries_waits_a_frame_per_pass_instead_of_spinning()
    {
        using var rig = new Rig();
        TaskAsset asset = Asset(rig, TaskType.Tickable, "-", "-");
        var stop = new Switch();
        asset.stopCondition = Gate(stop);
        asset.GetPrepared(rig.A).Execute();
        rig.Step(4);
        // One check in the starting frame and one after each of the four steps. Without the
        // frame's wait a pass with nothing to run would never give control back while the stop
        // condition is false.
        Assert.Equal(5, stop.Checks);
    }

    [Fact]
    public void A_prepared_copy_is_independent_and_hears_only_its_own_subscribers()
    {
        using var rig = new Rig();
        TaskAsset asset = Asset(rig, TaskType.Normal, "a");
        asset.OnFinish += () => rig.Log.Add("designer's subscriber");
        TaskAsset copy = asset.GetPrepared(rig.A);
        Assert.NotSame(asset, copy);
        copy.tasks!.Clear();
        // The copy has a list of its own; clearing it leaves the designer's entry in place.
        Assert.Single(asset.tasks!);
        copy.Execute();
        Assert.Empty(rig.Log);
        Assert.Equal(TaskType.Normal, copy.Tasktype);
    }

    [Fact]
    public void An_unprepared_asset_runs_its_normal_mode_and_reports_the_others_without_running_them()
    {
        using var rig = new Rig();
        TaskAsset normal = Asset(rig, TaskType.Normal, "n");
        // Normal mode needs no routine, so it works without GetPrepared.
        normal.Execute(() => rig.Note("done"));
        Assert.Equal(["n", "done"], rig.Log.Select(e => e.Split('@')[0]));

        rig.Log.Clear();
        TaskAsset async = Asset(rig, TaskType.Async, "a");
        async.Execute(() => rig.Note("done"));
        Routine run = rig.A.StartRoutine(async.ExecuteAsync(() => rig.Note("done")));
        rig.Step(3);
        Assert.True(run.IsCompleted);
        Assert.Empty(rig.Log);
        // Each of the two refused calls logs one line that names GetPrepared, and neither invokes
        // its callback.
        Assert.Equal(2, rig.Host.LogLines.Count(l => l.Text.Contains("GetPrepared", StringComparison.Ordinal)));
    }

    [Fact]
    public void Arguments_reach_every_task_of_a_specialised_asset()
    {
        using var rig = new Rig();
        var greet = new GreetTask();
        var asset = new NamedTaskAsset();
        asset.tasks!.AddRange([greet, null, greet]);
        TaskAsset<string> copy = asset.GetPrepared(rig.A);
        // IsType wants the exact class, so the copy must keep the specialised type and not just
        // its base.
        Assert.IsType<NamedTaskAsset>(copy);
        copy.Execute("hi");
        Assert.Equal(["hi", "hi"], greet.Heard);
    }

    [Fact]
    public void A_run_whose_host_stops_hosting_ends_without_notifying()
    {
        using var rig = new Rig();
        TaskAsset asset = Asset(rig, TaskType.Async, "a");
        TaskAsset copy = asset.GetPrepared(rig.B);
        rig.A.StartRoutine(copy.ExecuteAsync(() => rig.Note("done")));
        // The caller's routine was started elsewhere and stays enabled, yet stopping the host
        // given to GetPrepared cuts the task off before "a.end" and "done". Four steps are more
        // than the two frames it needed.
        rig.B.Enabled = false;
        rig.Step(4);
        Assert.Equal(["a.start"], rig.Log.Select(e => e.Split('@')[0]));
    }
}
