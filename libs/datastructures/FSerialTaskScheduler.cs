using System.Collections;
using GearRun.Engine;

namespace GearRun.Libs.DataStructures;

/// <summary>
/// Runs callbacks and frame routines strictly one after another, in the order they were scheduled. Each slot holds
/// either an asynchronous item (in <c>asyncCol</c>) or a synchronous one (in <c>syncCol</c>), the other side holding
/// a missing value under the same key. Items scheduled while a batch runs wait in the queued pair and are run by the
/// same kernel right after, so a chain of batches needs one <see cref="PushForExecution"/>. Keys are slot numbers,
/// each the dictionary's Count when added, so they are new by construction and skip the duplicate scan.
/// </summary>
public sealed class FSerialTaskScheduler
{
    internal const string SlotError = "Double dictionary data null sync error! BUG!";

    private FOrderedDictionary<int, AsyncTask?> asyncCol;
    private FOrderedDictionary<int, SyncTask?> syncCol;
    private FOrderedDictionary<int, AsyncTask?> asyncCol_Queued;
    private FOrderedDictionary<int, SyncTask?> syncCol_Queued;
    private readonly Behaviour mono;
    private bool isExecuting;
    private Routine? mainKernelHandle;
    private Routine? currentTaskHandle;
    private int aborts;

    public FSerialTaskScheduler(Behaviour mono)
    {
        ArgumentNullException.ThrowIfNull(mono);
        this.mono = mono;
        asyncCol = new();
        syncCol = new();
        asyncCol_Queued = new();
        syncCol_Queued = new();
    }

    public bool IsExecuting => isExecuting;

    /// <summary>The running (or next) batch, for watching a scheduler at work.</summary>
    internal FOrderedDictionary<int, AsyncTask?> AsyncItems => asyncCol;

    internal FOrderedDictionary<int, SyncTask?> SyncItems => syncCol;

    internal FOrderedDictionary<int, AsyncTask?> QueuedAsyncItems => asyncCol_Queued;

    /// <summary>
    /// Appends a frame routine. A missing routine counts as one that ends at once: its slot completes (and
    /// <paramref name="OnComplete"/> runs) in the step that reaches it.
    /// </summary>
    public void ScheduleTask(IEnumerator? routine, OnDoAnything? OnComplete, string processName, int PID)
    {
        var item = new AsyncTask(processName + "_Async", routine, PID, OnComplete);
        FOrderedDictionary<int, AsyncTask?> asyncTarget = isExecuting ? asyncCol_Queued : asyncCol;
        FOrderedDictionary<int, SyncTask?> syncTarget = isExecuting ? syncCol_Queued : syncCol;
        asyncTarget.AddNew(asyncTarget.Count, item);
        syncTarget.AddNew(syncTarget.Count, null);
    }

    public void ScheduleTask(OnDoAnything? action, string processName, int PID)
    {
        FOrderedDictionary<int, AsyncTask?> asyncTarget = isExecuting ? asyncCol_Queued : asyncCol;
        FOrderedDictionary<int, SyncTask?> syncTarget = isExecuting ? syncCol_Queued : syncCol;
        asyncTarget.AddNew(asyncTarget.Count, null);
        syncTarget.AddNew(syncTarget.Count, new SyncTask(processName + "_Sync", PID, action));
    }

    /// <summary>Starts the scheduled batch when idle. Leading synchronous items have run when this returns.</summary>
    public void PushForExecution()
    {
        if (isExecuting || asyncCol.Count == 0 || asyncCol.Count != syncCol.Count) return;
        isExecuting = true;
        mainKernelHandle = mono.StartRoutine(Kernel());
    }

    /// <summary>Stops the running batch and its item and forgets everything scheduled; no completion runs.</summary>
    public void AbortAll()
    {
        if (mainKernelHandle != null) mono.StopRoutine(mainKernelHandle);
        if (currentTaskHandle != null) mono.StopRoutine(currentTaskHandle);
        asyncCol = new();
        syncCol = new();
        asyncCol_Queued = new();
        syncCol_Queued = new();
        isExecuting = false;
        aborts++;
    }

    private IEnumerator Kernel()
    {
        // An item's callback may abort (and even push anew); this kernel must then touch nothing more.
        int run = aborts;
        // One routine walks batch after batch: the queued pair becomes the next batch without a new kernel.
        while (true)
        {
            FOrderedDictionary<int, AsyncTask?> asyncBatch = asyncCol;
            FOrderedDictionary<int, SyncTask?> syncBatch = syncCol;
            int n = asyncBatch.Count;
            for (int i = 0; i < n; i++)
            {
                AsyncTask? a = Slot(asyncBatch, i);
                SyncTask? s = Slot(syncBatch, i);
                if (s != null && a == null)
                {
                    s.MarkExecuting();
                    s.Task?.Invoke();
                    if (run != aborts) yield break;
                    s.MarkExecuted();
                }
                else if (a != null && s == null)
                {
                    a.MarkExecuting();
                    if (a.Task != null)
                    {
                        Routine running = mono.StartRoutine(a.Task);
                        currentTaskHandle = running;
                        if (running.IsRunning) yield return running;
                        if (run != aborts) yield break;
                    }
                    a.MarkExecuted();
                    a.OnComplete?.Invoke();
                    if (run != aborts) yield break;
                }
                else if (a == null || (a.Task != null && s!.Task != null))
                {
                    mono.World.Log.Error(SlotError);
                    yield break;
                }
                // Both sides present with a payload missing: nothing to run in this slot.
            }

            asyncCol = new();
            syncCol = new();
            if (asyncCol_Queued.Count > 0 && asyncCol_Queued.Count == syncCol_Queued.Count)
            {
                for (int k = 0; k < asyncCol_Queued.Count; k++)
                {
                    asyncCol.AddNew(k, Slot(asyncCol_Queued, k));
                    syncCol.AddNew(k, Slot(syncCol_Queued, k));
                }
            }
            asyncCol_Queued = new();
            syncCol_Queued = new();

            if (asyncCol.Count == 0 || asyncCol.Count != syncCol.Count)
            {
                isExecuting = false;
                yield break;
            }
        }
    }

    /// <summary>The value under key <paramref name="slot"/>; slots are numbered by position, so look there first.</summary>
    private static T? Slot<T>(FOrderedDictionary<int, T?> batch, int slot) where T : class
    {
        if (slot < batch.Count)
        {
            FOrderedDictionaryPair<int, T?> pair = batch.Get(slot);
            if (pair._Key == slot) return pair._Value;
        }
        batch.TryGetValue(slot, out T? value, false);
        return value;
    }
}
