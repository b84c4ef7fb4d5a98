/*
 * Checks that the build, settings, asset, template and scene files each accept a "$schema" key at
 * the top, and that the same key deeper down is an error. The files are checked together by
 * ContentValidator, so a single reported problem clears the other places.
 */
namespace GearRun.Engine.Tests.Content;

public class SchemaKeyTests
{
    [Fact]
    public void Every_kind_of_file_may_name_its_schema_at_the_top_and_only_there()
    {
        using var folder = new ContentFolder();
        folder.Write("build.json", """{ "$schema": "s/build.schema.json", "scenes": ["scenes/Level.scene.json"] }""");
        folder.Write("settings.json", """{ "$schema": "s/settings.schema.json", "FixedStep": 0.02 }""");
        folder.Write("stats/Good.asset.json", """{ "$schema": "s/asset.schema.json", "$type": "Stats" }""");
        folder.Write("templates/Coin.template.json", """{ "$schema": "s/template.schema.json", "root": { "name": "Coin" } }""");
        // Holds both cases: the key at the top is accepted, the one on object A is the only
        // mistake in the folder.
        folder.Write("scenes/Level.scene.json", """{ "$schema": "s/scene.schema.json", "objects": [ { "name": "A", "$schema": "x" } ] }""");

        IReadOnlyList<ContentError> problems = ContentValidator.Check(folder.Root, ContentFolder.Registry, out _);

        ContentError only = Assert.Single(problems);
        Assert.Equal("scenes/Level.scene.json: $.objects[0].$schema", $"{only.File}: {only.Place}");
    }
}
