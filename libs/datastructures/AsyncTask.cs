using System.Collections;

namespace GearRun.Libs.DataStructures;

/// <summary>A scheduled frame routine; the scheduler's next slot waits until it has ended.</summary>
public sealed class AsyncTask : TaskBase
{
    private readonly IEnumerator? task;
    private readonly OnDoAnything? onComplete;

    internal AsyncTask(string taskName, IEnumerator? task, int pid, OnDoAnything? onComplete)
        : base(taskName, pid)
    {
        this.task = task;
        this.onComplete = onComplete;
    }

    public IEnumerator? Task => task;

    public OnDoAnything? OnComplete => onComplete;
}
