namespace GearRun.Libs.DataStructures;

/// <summary>A scheduled callback, run inside the scheduler's step.</summary>
public sealed class SyncTask : TaskBase
{
    private readonly OnDoAnything? task;

    internal SyncTask(string taskName, int pid, OnDoAnything? task)
        : base(taskName, pid)
    {
        this.task = task;
    }

    public OnDoAnything? Task => task;
}
