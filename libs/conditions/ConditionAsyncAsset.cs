using System.Collections;
using GearRun.Engine;

namespace GearRun.Libs.Conditions;

/// <summary>
/// A designer's list of asynchronous conditions, checked one after another (never side by side), all of them,
/// answering their AND once. An entry that never reports counts as true.
/// </summary>
public class ConditionAsyncAsset : AsyncConditionFile
{
    [Setting] internal List<IConditionAsync?>? conditions;

    public override void OnStartAsset() => conditions ??= new();

    public override AsyncConditionFile GetClone()
    {
        var copy = (ConditionAsyncAsset)MemberwiseClone();
        copy.conditions = conditions == null ? new() : new(conditions);
        return copy;
    }

    protected override IEnumerator Check(Behaviour mono, OnCheckAnythingDelegate? OnCheck)
    {
        bool result = true;
        List<IConditionAsync?>? list = conditions;
        for (int i = 0; list != null && i < list.Count; i++)
        {
            if (list[i] is not { } condition) continue;
            var slot = new ReportSlot();
            IEnumerator? work = condition.Validate(mono, slot.Report);
            if (work != null)
            {
                Routine running = mono.StartRoutine(work);
                if (running.IsRunning) yield return running;
            }
            result &= slot.Value;
        }
        OnCheck?.Invoke(result);
    }
}
