/*
 * Holds the message texts as compile-time constants, so their values are copied into the code that
 * uses them, and another assembly sees changed wording only after it is rebuilt.
 */
namespace GearRun.Libs.Conditions.Diagnostics;

/// <summary>The condition library's diagnostic texts, blanks included.</summary>
public static class Msg
{
    public const string NullFactoryErr = " Factory can not be null! ";
    public const string NullConditionErr = " Condition interface object is null! ";
    public const string NullPredicateErr = " Predicate is null or empty! ";
    public const string CloneErr = " Condition asset clone failure! ";
    public const string NotExistFlagErr = " You are trying to add a condition behaviour which already exists in the asset! This is something impossible! ";
    public const string EmptyBehaviourListWhileRemovingErr = " Can not remove behaviour from a list that is already empty! ";
}
