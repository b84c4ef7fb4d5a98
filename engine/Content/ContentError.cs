namespace GearRun.Engine;

/// <summary>One problem in a content file: which file, where in it (a JSON path, or a line and column) and what is wrong.</summary>
public sealed record ContentError(string File, string Place, string Problem)
{
    public override string ToString() => $"{File}: {Place}: {Problem}";
}
