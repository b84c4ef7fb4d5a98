using GearRun.Engine;

namespace GearRun.Libs.Conditions;

/// <summary>
/// A designer's list of conditions that hand back predicates, all asked, answering the AND of the predicates
/// handed back; an entry that hands back none leaves the answer as it was.
/// </summary>
public class ConditionComplexAsset : ConditionFile
{
    [Setting] internal List<IConditionComplex?>? conditions;

    public override void OnStartAsset() => conditions ??= new();

    public override bool Validate()
    {
        bool result = true;
        List<IConditionComplex?>? list = conditions;
        if (list == null) return result;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i]?.Validate() is { } predicate) result &= predicate.Validate();
        }
        return result;
    }

    public override ConditionFile GetClone()
    {
        var copy = (ConditionComplexAsset)MemberwiseClone();
        copy.conditions = conditions == null ? new() : new(conditions);
        return copy;
    }
}
