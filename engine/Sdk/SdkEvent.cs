namespace GearRun.Engine;

/// <summary>A reported event as the memory services keep it: its name and its parameters in order.</summary>
public sealed record SdkEvent(string Name, IReadOnlyList<KeyValuePair<string, object?>> Parameters);
