using System.Collections;
using GearRun.Engine;

namespace GearRun.Libs.Conditions;

/// <summary>
/// Wraps an asynchronous check: the answer starts as true, the check may overwrite it (the last report wins), and
/// it is handed on once the check's routine, if any, has ended. A missing check answers true.
/// </summary>
public sealed class ConditionAsync : IConditionAsyncV2
{
    private readonly OnCheckAnythingAsyncDelegate? condition;

    internal ConditionAsync(OnCheckAnythingAsyncDelegate? condition)
    {
        this.condition = condition;
    }

    public IEnumerator ValidateAsync(Behaviour executioner, OnCheckAnythingDelegate? OnCheck)
    {
        ArgumentNullException.ThrowIfNull(executioner);
        return AwaitCheck(executioner, OnCheck);
    }

    public void Validate(Behaviour executioner, OnCheckAnythingDelegate? OnCheck)
    {
        ArgumentNullException.ThrowIfNull(executioner);
        executioner.StartRoutine(Check(executioner, OnCheck));
    }

    private IEnumerator AwaitCheck(Behaviour executioner, OnCheckAnythingDelegate? OnCheck)
    {
        Routine check = executioner.StartRoutine(Check(executioner, OnCheck));
        if (check.IsRunning) yield return check;
    }

    private IEnumerator Check(Behaviour executioner, OnCheckAnythingDelegate? OnCheck)
    {
        var slot = new ReportSlot();
        IEnumerator? work = condition?.Invoke(slot.Report);
        if (work != null)
        {
            Routine running = executioner.StartRoutine(work);
            if (running.IsRunning) yield return running;
        }
        OnCheck?.Invoke(slot.Value);
    }
}
