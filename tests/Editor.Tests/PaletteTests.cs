/*
 * Checks the template palette against the shipped content: first the names and kinds Palette.Read
 * lists, then that each listed template puts something on screen when loaded alone on a
 * TemplateStage.
 */
using GearRun.App;
using GearRun.Engine;

namespace GearRun.Editor.Tests;

public sealed class PaletteTests
{
    /// <summary>
    /// The shipped folder itself rather than a copy, so tests here must only read from it.
    /// </summary>
    private static readonly string Content = ContentFolder.Find()!;

    [Fact]
    public void Every_template_a_level_places_is_in_the_palette_under_its_kind()
    {
        IReadOnlyList<PaletteEntry> palette = Palette.Read(Content);
        var names = palette.Select(e => e.Name).ToList();
        Assert.Equal(names.Distinct().Count(), names.Count); // one picture per name
        foreach (string expected in new[] { "Hammer", "ArmourRow", "Helmet", "JumpPad", "PathArc", "Chicane", "BrickWall", "Gap", "FallGap", "Coin", "Rival", "Pine", "Arena" })
            Assert.Contains(expected, names);
        Assert.Equal("Obstacles", palette.Single(e => e.Name == "Hammer").Kind);
        Assert.Equal("Gear rows", palette.Single(e => e.Name == "ArmourRow").Kind);
        // List items are compared whole, so the BrickWall expected above does not count as Brick.
        Assert.DoesNotContain("Brick", names);
        Assert.DoesNotContain("GearPiece", names);
    }

    [Fact]
    // Alone on a stage some pieces say what they miss (the ring has no runner to fight); they must still draw.
    public void Each_palette_template_stands_framed_on_its_stage()
    {
        var library = new ContentLibrary(Content, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies()));
        // Failures are collected instead of asserted in the loop, so one run names every template
        // that draws nothing.
        var problems = new List<string>();
        foreach (PaletteEntry entry in Palette.Read(Content))
        {
            using var stage = new TemplateStage(library, entry.Path, 64);
            DrawList list = stage.World.GetSystem<PresentationSystem>().DrawList;
            // Both are needed: meshes without a camera would show nothing, and neither would a
            // camera without meshes.
            if (list.Cameras.Length == 0 || list.Meshes.Length == 0) problems.Add($"{entry.Name}: nothing drawn");
        }
        Assert.Empty(problems);
    }
}
