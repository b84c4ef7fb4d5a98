/*
 * Checks that FSerialTaskScheduler runs synchronous actions and frame-spanning routines strictly
 * one after another. Tasks are scheduled first and start only on PushForExecution; routines then
 * advance as the rig steps frames. Notes written through the rig carry the frame number, so the
 * expected logs prove both order and timing. Items scheduled while a batch runs wait in a queue
 * for the next batch, and AbortAll clears the running and waiting work.
 */
using System.Collections;
using GearRun.Libs.DataStructures;

namespace GearRun.Libs.DataStructures.Tests;

public class FSerialTaskSchedulerTests
{
    /// <summary>
    /// Notes its start, waits the given number of frames, then notes its end. With 2 frames, a
    /// start at frame f gives an end at f + 2.
    /// </summary>
    private static IEnumerator Frames(Rig rig, string name, int frames)
    {
        rig.Note(name + ".start");
        for (int i = 0; i < frames; i++) yield return null;
        rig.Note(name + ".end");
    }

    [Fact]
    public void Sync_async_sync_run_in_order_and_the_last_runs_in_the_step_the_routine_ends()
    {
        using var rig = new Rig();
        var s = new FSerialTaskScheduler(rig.A);
        // Pushing with nothing scheduled must not leave the scheduler marked as executing.
        s.PushForExecution();
        Assert.False(s.IsExecuting);

        s.ScheduleTask(() => rig.Note("S1"), "first", 1);
        s.ScheduleTask(Frames(rig, "A1", 2), () => rig.Note("A1.complete"), "wait", 2);
        s.ScheduleTask(() => rig.Note("S2"), "last", 3);
        rig.Step(3);
        Assert.Empty(rig.Log); // scheduling alone never starts anything

        // The frame is captured after the idle steps, so the expected log entries are relative to
        // the push and not to the creation of the rig.
        int f = rig.Frame;
        s.PushForExecution();
        // The push itself runs S1 and the first part of A1; S2 has to wait for the routine.
        Assert.Equal([$"S1@{f}", $"A1.start@{f}"], rig.Log);
        Assert.True(s.IsExecuting);
        rig.Step(2);
        Assert.Equal([$"S1@{f}", $"A1.start@{f}", $"A1.end@{f + 2}", $"A1.complete@{f + 2}", $"S2@{f + 2}"], rig.Log);
        Assert.False(s.IsExecuting);
    }

    [Fact]
    public void A_synchronous_batch_runs_inside_the_push()
    {
        using var rig = new Rig();
        var s = new FSerialTaskScheduler(rig.A);
        for (int i = 0; i < 5; i++)
        {
            // The lambda needs its own copy, because a for loop shares one i among its iterations
            // and the actions run only after the loop has ended.
            int n = i;
            s.ScheduleTask(() => rig.Log.Add($"S{n}"), "s", n);
        }
        // A null action is accepted and must neither stop the batch nor leave it executing.
        s.ScheduleTask(null, "empty", 9);
        s.PushForExecution();
        Assert.Equal(["S0", "S1", "S2", "S3", "S4"], rig.Log);
        Assert.False(s.IsExecuting);
    }

    [Fact]
    public void Items_scheduled_by_running_items_chain_into_new_batches_without_another_push()
    {
        using var rig = new Rig();
        var s = new FSerialTaskScheduler(rig.A);
        s.ScheduleTask(() =>
        {
            rig.Note("S1");
            // Scheduled while the batch runs, so it has to come after S2, which was scheduled
            // earlier, and not directly after S1.
            s.ScheduleTask(() => rig.Note("from-S1"), "late", 4);
            s.PushForExecution(); // ignored: a batch is running
        }, "first", 1);
        s.ScheduleTask(Frames(rig, "A1", 1), () =>
        {
            rig.Note("A1.complete");
            s.ScheduleTask(Frames(rig, "A2", 1), () => rig.Note("A2.complete"), "later", 5);
        }, "wait", 2);
        s.ScheduleTask(() => rig.Note("S2"), "last", 3);

        int f = rig.Frame;
        s.PushForExecution();
        // The first batch ends at f + 1 and the next one starts in that same frame with from-S1
        // and A2. A2 waits one frame and ends at f + 2; the third step shows that nothing else
        // follows.
        rig.Step(3);
        Assert.Equal(
            [$"S1@{f}", $"A1.start@{f}", $"A1.end@{f + 1}", $"A1.complete@{f + 1}", $"S2@{f + 1}", $"from-S1@{f + 1}",
             $"A2.start@{f + 1}", $"A2.end@{f + 2}", $"A2.complete@{f + 2}"],
            rig.Log);
        Assert.False(s.IsExecuting);
    }

    [Fact]
    public void AbortAll_stops_the_running_item_drops_the_rest_and_a_new_push_starts_from_slot_zero()
    {
        using var rig = new Rig();
        var s = new FSerialTaskScheduler(rig.A);
        s.ScheduleTask(() => rig.Note("S1"), "first", 1);
        s.ScheduleTask(Frames(rig, "A1", 5), () => rig.Note("A1.complete"), "wait", 2);
        s.ScheduleTask(() => rig.Note("S2"), "last", 3);
        s.PushForExecution();
        // Added during execution, so this item sits in the queue, and the abort must drop it
        // together with S2.
        s.ScheduleTask(() => rig.Note("queued"), "queued", 4);
        rig.Step();

        s.AbortAll();
        Assert.False(s.IsExecuting);
        // Eight steps exceed the five frames A1 needed, so a routine that had survived the abort
        // would show up in the log.
        rig.Step(8);
        Assert.Equal(["S1", "A1.start"], rig.Log.Select(e => e.Split('@')[0]));
        Assert.Equal(0, rig.Host.World.Routines.RunningCount);

        rig.Log.Clear();
        s.ScheduleTask(() => rig.Log.Add("again"), "again", 5);
        // Key 0 shows that slot numbering starts over after an abort.
        Assert.Equal(0, s.SyncItems.Get(0)._Key);
        s.PushForExecution();
        Assert.Equal(["again"], rig.Log);
    }

    [Fact]
    public void Aborting_from_inside_an_item_runs_nothing_more_of_that_batch()
    {
        using var rig = new Rig();
        var s = new FSerialTaskScheduler(rig.A);
        // The abort comes from inside the running batch, so the loop over the items has to notice
        // it before reaching S2.
        s.ScheduleTask(() => { rig.Log.Add("S1"); s.AbortAll(); }, "abort", 1);
        s.ScheduleTask(() => rig.Log.Add("S2"), "never", 2);
        s.PushForExecution();
        rig.Step(2);
        Assert.Equal(["S1"], rig.Log);
        Assert.False(s.IsExecuting);
    }

    [Fact]
    public void An_asynchronous_item_without_a_routine_completes_at_once()
    {
        using var rig = new Rig();
        var s = new FSerialTaskScheduler(rig.A);
        // With no routine to wait for, the completion callback and the next item both run inside
        // the push, without a step.
        s.ScheduleTask(null, () => rig.Log.Add("complete"), "nothing", 1);
        s.ScheduleTask(() => rig.Log.Add("next"), "next", 2);
        s.PushForExecution();
        Assert.Equal(["complete", "next"], rig.Log);
        Assert.False(s.IsExecuting);
    }

    [Fact]
    public void Items_are_named_after_their_process_and_side_and_keep_their_state()
    {
        using var rig = new Rig();
        var s = new FSerialTaskScheduler(rig.A);
        s.ScheduleTask(Frames(rig, "A", 1), null, "load", 7);
        s.ScheduleTask(() => { }, "load", 8);
        AsyncTask a = s.AsyncItems.Get(0)._Value!;
        SyncTask sync = s.SyncItems.Get(1)._Value!;
        // Each task takes a slot on both sides, with null on the side it does not use. The two
        // lists therefore stay aligned: slot 0 is the asynchronous item and slot 1 the synchronous
        // one.
        Assert.Null(s.SyncItems.Get(0)._Value);
        Assert.Null(s.AsyncItems.Get(1)._Value);
        Assert.Equal(("load_Async", 7), (a.TaskName, a.ProcessID));
        Assert.Equal(("load_Sync", 8), (sync.TaskName, sync.ProcessID));

        s.PushForExecution();
        Assert.True(a.IsExecuting);
        Assert.False(sync.Executed);
        rig.Step();
        Assert.True(a.Executed && sync.Executed);
        Assert.False(a.IsExecuting || sync.IsExecuting);
    }

    [Fact]
    public void A_host_that_stops_hosting_leaves_the_scheduler_executing_until_AbortAll()
    {
        using var rig = new Rig();
        var s = new FSerialTaskScheduler(rig.A);
        s.ScheduleTask(Frames(rig, "A1", 3), () => rig.Log.Add("complete"), "wait", 1);
        s.PushForExecution();
        // Deactivating the host's object stops its routine from advancing, so the completion never
        // arrives and the scheduler goes on reporting that it executes.
        rig.A.SceneObject.SetActive(false);
        rig.Step(5);
        Assert.True(s.IsExecuting);
        s.ScheduleTask(() => rig.Log.Add("queued"), "queued", 2);
        // Since the scheduler still counts as executing, new work lands in the queue. The
        // asynchronous queue grows even for a synchronous task, because both sides receive a slot.
        Assert.Equal(1, s.QueuedAsyncItems.Count);
        Assert.DoesNotContain("complete", rig.Log);

        rig.A.SceneObject.SetActive(true);
        s.AbortAll();
        s.ScheduleTask(() => rig.Log.Add("fresh"), "fresh", 3);
        s.PushForExecution();
        // Only the last entry is compared, because the log already holds the start of A1.
        Assert.Equal("fresh", rig.Log[^1]);
    }
}
