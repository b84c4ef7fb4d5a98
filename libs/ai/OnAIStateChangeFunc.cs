namespace GearRun.Libs.AI;

/// <summary>Receives an actor's decision after a full tick.</summary>
public delegate void OnAIStateChangeFunc(AIOutput output);
