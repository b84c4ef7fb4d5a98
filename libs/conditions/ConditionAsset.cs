/*
 * Combines designer-set synchronous conditions into one answer; the base constructor creates the
 * list through OnStartAsset, and a later load keeps a filled one.
 */
using GearRun.Engine;

namespace GearRun.Libs.Conditions;

/// <summary>A designer's list of conditions, all evaluated, answering their AND; empty entries are skipped.</summary>
public class ConditionAsset : ConditionFile
{
    [Setting] internal List<ICondition?>? conditions;

    public override void OnStartAsset() => conditions ??= new();

    public override bool Validate()
    {
        bool result = true;
        List<ICondition?>? list = conditions;
        if (list == null) return result;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } condition) result &= condition.Validate();
        return result;
    }

    public override ConditionFile GetClone()
    {
        var copy = (ConditionAsset)MemberwiseClone();
        // MemberwiseClone copies only the reference, so the clone gets its own list; the condition
        // objects inside stay shared.
        copy.conditions = conditions == null ? new() : new(conditions);
        return copy;
    }
}
