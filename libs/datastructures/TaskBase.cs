namespace GearRun.Libs.DataStructures;

/// <summary>What both kinds of scheduled item have: a name and process id to tell them apart, and their state.</summary>
public abstract class TaskBase
{
    protected string taskName;
    protected int PID;
    protected bool executed;
    protected bool executing;

    protected TaskBase(string taskName, int pid)
    {
        this.taskName = taskName;
        PID = pid;
    }

    public string TaskName => taskName;

    public int ProcessID => PID;

    public bool Executed => executed;

    public bool IsExecuting => executing;

    internal void MarkExecuting()
    {
        executing = true;
    }

    internal void MarkExecuted()
    {
        executed = true;
        executing = false;
    }
}
