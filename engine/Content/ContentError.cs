namespace GearRun.Engine;

/// <summary>
/// One problem in a content file: which file, where in it (a JSON path, a line and column, or an object and its
/// setting) and what is wrong. A warning is content that loads and runs, but not as well as it should.
/// </summary>
public sealed record ContentError(string File, string Place, string Problem, bool IsWarning = false)
{
    public override string ToString() => IsWarning ? $"{File}: {Place}: warning: {Problem}" : $"{File}: {Place}: {Problem}";
}
