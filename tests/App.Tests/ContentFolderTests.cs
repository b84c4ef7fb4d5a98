/*
 * Validates the shipped content against a registry built from the project's assemblies; the floor
 * of ten files keeps a nearly empty folder from passing just because it has no problems.
 */
using GearRun.Engine;

namespace GearRun.App.Tests;

public class ContentFolderTests
{
    [Fact]
    public void The_games_own_content_folder_is_valid_against_the_games_allow_list()
    {
        string? root = ContentFolder.Find();
        Assert.NotNull(root);
        var registry = ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies());

        IReadOnlyList<ContentError> problems = ContentValidator.Check(root, registry, out int files);

        Assert.Empty(problems);
        Assert.True(files >= 10);
        Assert.Empty(registry.Problems);
    }
}
