namespace GearRun.Libs.DataStructures;

public enum MultiDictionaryMode
{
    /// <summary>Any value may appear any number of times.</summary>
    Inclusive = 0,

    /// <summary>A value appears at most once under each key.</summary>
    ExclusiveOverKey = 1,

    /// <summary>A value appears at most once in the whole container.</summary>
    ExclusiveOverEntireData = 2,
}
