namespace GearRun.Libs.Entities.Tests;

/// <summary>The score is one static for the whole process: tests that read it must not run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScoreCollection
{
    public const string Name = "Score";
}
