namespace GearRun.Editor;

/// <summary>One undoable edit: what it was called and the splices it made, in the order they were applied.</summary>
public sealed record EditStep(string Label, IReadOnlyList<TextSplice> Splices);
