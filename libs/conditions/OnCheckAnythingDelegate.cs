namespace GearRun.Libs.Conditions;

/// <summary>Receives the answer of a check.</summary>
public delegate void OnCheckAnythingDelegate(bool result);
