namespace GearRun.Libs.Conditions;

/// <summary>Receives a predicate whose <see cref="GamePredicate.Validate"/> is the answer of a check.</summary>
public delegate void OnCheckAnythingComplexDelegate(GamePredicate? predicate);
