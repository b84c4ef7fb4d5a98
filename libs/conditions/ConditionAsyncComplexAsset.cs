/*
 * Checks a list of frame-spanning conditions in order and reports one combined answer. The base
 * class starts Check as a routine on the given behaviour, and Check starts each entry's own
 * routine there and waits for it before moving on.
 */
using System.Collections;
using GearRun.Engine;

namespace GearRun.Libs.Conditions;

/// <summary>
/// Like <see cref="ConditionAsyncAsset"/>, with entries that report predicates: a reported predicate's answer
/// counts, a report without one leaves the entry's answer at true.
/// </summary>
public class ConditionAsyncComplexAsset : AsyncConditionFile
{
    [Setting] internal List<IConditionAsyncComplex?>? conditions;

    public override void OnStartAsset() => conditions ??= new();

    public override AsyncConditionFile GetClone()
    {
        var copy = (ConditionAsyncComplexAsset)MemberwiseClone();
        copy.conditions = conditions == null ? new() : new(conditions);
        return copy;
    }

    protected override IEnumerator Check(Behaviour mono, OnCheckAnythingDelegate? OnCheck)
    {
        bool result = true;
        List<IConditionAsyncComplex?>? list = conditions;
        for (int i = 0; list != null && i < list.Count; i++)
        {
            if (list[i] is not { } condition) continue;
            // A fresh slot per entry keeps a late report from an earlier entry out of this one's
            // answer.
            var slot = new ReportSlot();
            IEnumerator? work = condition.Validate(mono, slot.ReportPredicate);
            if (work != null)
            {
                Routine running = mono.StartRoutine(work);
                // A routine that finished inside StartRoutine is not yielded, so it costs no extra
                // wait.
                if (running.IsRunning) yield return running;
            }
            result &= slot.Value;
        }
        OnCheck?.Invoke(result);
    }
}
