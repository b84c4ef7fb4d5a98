using GearRun.Engine;

namespace GearRun.Editor;

/// <summary>One problem the content check finds in the level being edited, and the piece it is about (-1: the level as a whole).</summary>
public sealed record LevelProblem(ContentError Error, int Entry)
{
    public override string ToString() => Error.ToString();
}
