namespace GearRun.App.Tests;

/// <summary>
/// Test classes that must not share the process with tests running beside them: those that count the bytes a step
/// allocates on their thread (a collection started by another test's garbage in the middle of a count moved it by a
/// few kilobytes now and then), and those that look at what the process keeps once made (the content registry).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAloneCollection
{
    public const string Name = "Runs alone";
}
