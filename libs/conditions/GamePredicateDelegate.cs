namespace GearRun.Libs.Conditions;

/// <summary>A yes-or-no question without arguments.</summary>
public delegate bool GamePredicateDelegate();
