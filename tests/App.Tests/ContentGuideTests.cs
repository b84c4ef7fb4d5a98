/*
 * Holds the level maker's guide against the real content. Regular expressions pull paths, type
 * names and catalogue rows out of the README text, which is read once into static fields, and each
 * find is checked against the files, the type registry or the editor's palette. The tests that
 * need changed content write to a ContentCopy, so the shipped folder stays as it is. Two of them
 * take the guide at its word, by running the content check on an empty level and by loading the
 * quoted template example.
 */
using System.Text.RegularExpressions;
using GearRun.Editor;
using GearRun.Engine;
using GearRun.Tests.Shared.Content;

namespace GearRun.App.Tests;

/// <summary>
/// content/README.md is the level maker's guide: every file and component type it names exists, its template
/// example loads, and its catalogue lists and pictures every template the palette offers, and nothing else.
/// (The guide's finished level is played by the bot proof beside the build's levels.)
/// </summary>
public sealed partial class ContentGuideTests
{
    private static readonly string Content = ContentFolder.Find()!;
    private static readonly string Guide = File.ReadAllText(Path.Combine(Content, "README.md"));
    private static readonly string Pictures = Path.Combine(Content, "..", "docs", "templates");

    /// <summary>
    /// The whole match is a path relative to the content folder, such as
    /// templates/items/Coin.template.json. A new top-level folder has to be added to the list here
    /// before its files are checked.
    /// </summary>
    [GeneratedRegex(@"(?:templates|scenes|materials|tags|stats|clips|sprites|bones)/[A-Za-z0-9_/]+\.(?:template|scene|asset)\.json")]
    private static partial Regex ContentPath();

    /// <summary>
    /// Takes the name from both "type" and "$type" entries; group 1 is the bare type name.
    /// </summary>
    [GeneratedRegex("\"(?:type|\\$type)\": \"([A-Za-z0-9]+)\"")]
    private static partial Regex TypeName();

    /// <summary>
    /// Group 1 is the picture's name and group 2 the template's path. Since [^|]* cannot cross a
    /// cell border, the path must open the cell right after the picture's.
    /// </summary>
    [GeneratedRegex(@"<img src=""\.\./docs/templates/([A-Za-z]+)\.png""[^|]*\| `(templates/[^`]+)`")]
    private static partial Regex CatalogueRow();

    [Fact]
    public void Every_file_and_type_the_guide_names_exists()
    {
        var paths = ContentPath().Matches(Guide).Select(m => m.Value).Distinct().ToList();
        // Guards against an empty pass: Assert.All succeeds on an empty list, so a pattern that
        // stopped matching would otherwise go unnoticed.
        Assert.True(paths.Count > 50, $"only {paths.Count} paths: the pattern no longer finds them");
        // The files the guide has you make are the ones it names before they exist.
        string[] toMake = ["scenes/MyLevel.scene.json", "scenes/Level11.scene.json"];
        Assert.All(paths.Except(toMake), p => Assert.True(File.Exists(Path.Combine(Content, p)), $"{p} does not exist"));

        ContentRegistry registry = ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies());
        var types = TypeName().Matches(Guide).Select(m => m.Groups[1].Value).Distinct().ToList();
        Assert.Contains("LevelManagerV2", types);
        Assert.Contains("SceneLighting", types);
        // Resolving against object accepts a type of any kind; the problem text from Resolve
        // becomes the failure message.
        Assert.All(types, t => Assert.True(registry.Resolve(t, typeof(object), out string? problem) != null, problem));
    }

    [Fact]
    public void The_lines_the_guide_quotes_for_an_empty_level_are_the_checks_own()
    {
        using var copy = new ContentCopy(Content);
        copy.Write("scenes/MyLevel.scene.json", "// My first level.\n{ \"objects\": [] }");
        // Enters the new level in the build list straight after Level10. Replace changes nothing
        // when that entry is not found, so renaming the last level means changing this line too.
        copy.Write(ContentLibrary.BuildFile, copy.Read(ContentLibrary.BuildFile).Replace("\"scenes/Level10.scene.json\"", "\"scenes/Level10.scene.json\", \"scenes/MyLevel.scene.json\""));

        IReadOnlyList<ContentError> problems = ContentValidator.Check(copy.Root, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies()), out _);

        Assert.Equal(6, problems.Count);
        // The added line break makes each quoted line match right up to its end, so extra words
        // after it in the guide fail the test.
        Assert.All(problems, p => Assert.Contains(p.ToString() + "\n", Guide));
    }

    [Fact]
    public void The_template_example_loads_as_written()
    {
        // Cuts the example out of the guide, from its opening words to the fence that closes its
        // code block. If the opening words change, IndexOf gives -1 and the slice throws.
        string example = Guide[Guide.IndexOf("{ \"template\": \"templates/items/Coin.template.json\", \"name\": \"Coin1\"", StringComparison.Ordinal)..];
        example = example[..example.IndexOf("\n```", StringComparison.Ordinal)];
        using var copy = new ContentCopy(Content);
        File.Delete(Path.Combine(copy.Root, ContentLibrary.BuildFile)); // a scene of its own, not a level of the game's
        copy.Write("scenes/Example.scene.json", $"{{ \"objects\": [ {example} ] }}");
        var library = new ContentLibrary(copy.Root, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies()));
        using var host = new HeadlessHost();
        host.Load(library.Scene("scenes/Example.scene.json"));
        Assert.False(host.Scene.GetRoot(0).Transform.Find("Disc/Emboss")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_catalogue_lists_and_pictures_every_template_a_level_places()
    {
        // ToDictionary throws on a repeated key, so a template listed twice in the catalogue fails
        // here.
        var listed = CatalogueRow().Matches(Guide).ToDictionary(m => m.Groups[2].Value, m => m.Groups[1].Value);
        IReadOnlyList<PaletteEntry> palette = Palette.Read(Content);

        // Both sides are sorted, so the guide may list templates in its own order, but a missing
        // or surplus one fails.
        Assert.Equal(palette.Select(e => e.Path).Order(), listed.Keys.Order());
        foreach (PaletteEntry entry in palette)
        {
            Assert.Equal(entry.Name, listed[entry.Path]);
            Assert.True(File.Exists(Path.Combine(Pictures, entry.Name + ".png")),
                $"docs/templates/{entry.Name}.png is missing: dotnet run --project app -c Release -- --template-pictures docs/templates");
        }
        // Comparing the whole folder also catches a picture left behind by a template that is
        // gone.
        Assert.Equal(palette.Select(e => e.Name + ".png").Order(), Directory.GetFiles(Pictures, "*.png").Select(Path.GetFileName).Order());
        // These counts are fixed by hand and must be changed along with the number of gear
        // templates.
        Assert.Equal(20, palette.Count(e => e.Kind == "Gear pieces"));
        Assert.Equal(6, palette.Count(e => e.Kind == "Gear rows"));
    }
}
