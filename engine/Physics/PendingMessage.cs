namespace GearRun.Engine;

/// <summary>A message found by a step, pointing at its pair in this step's pairs or, for an end, the previous step's.</summary>
internal readonly record struct PendingMessage(MessageKind Kind, int Pair, bool FromPrevious);
