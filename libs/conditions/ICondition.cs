namespace GearRun.Libs.Conditions;

/// <summary>A condition that answers at once.</summary>
public interface ICondition
{
    bool Validate();
}
