/*
 * Compares what the content tools produce with expected results. One test writes a folder full of
 * deliberate mistakes and matches the validator's whole output, order included; the other
 * generates the JSON schema and looks inside it. Both take their types from
 * ContentFolder.Registry, so a change to the registered types can alter either result.
 */
using System.Text.Json;

namespace GearRun.Engine.Tests.Content;

public class ValidatorTests
{
    [Fact]
    public void The_validator_lists_every_problem_of_every_file_once()
    {
        using var folder = new ContentFolder();
        folder.Write("build.json", """{ "scenes": ["scenes/Level.scene.json", "scenes/Gone.scene.json"] }""");
        folder.Write("settings.json", """{ "Layers": ["Default", "Default"], "FixedStep": 0, "IgnoredCollisions": [ { "A": "Default", "B": "Nope" } ] }""");
        folder.Write("stats/Broken.asset.json", """{ "$type": "Stats", "Health": "lots" }""");
        // Good has no fault of its own. Its parent is the broken asset, which the scene uses too,
        // yet Broken's error must come out once, under its own path.
        folder.Write("stats/Good.asset.json", """{ "$type": "Stats", "Parent": { "asset": "stats/Broken.asset.json" } }""");
        folder.Write("templates/Coin.template.json", """{ "root": { "name": "Coin", "components": [ { "type": "Nope" } ] } }""");
        folder.Scene("Level", """{ "name": "A", "components": [ { "type": "Gadget", "settings": { "Stats": { "asset": "stats/Broken.asset.json" }, "Lane": "Up" } } ] }""");
        folder.Write("notes.json", "{}");

        IReadOnlyList<ContentError> problems = ContentValidator.Check(folder.Root, ContentFolder.Registry, out int files);

        // The count includes notes.json, which is rejected by its name, but not Gone.scene.json,
        // which build.json lists and nobody wrote.
        Assert.Equal(7, files);
        // Order matters here as well as content. Indexes in the paths start at zero, so the second
        // 'Default' is Layers[1].
        Assert.Equal(
        [
            "settings.json: $.Layers[1]: layer name 'Default' is used twice",
            "settings.json: $.FixedStep: the fixed step must be more than 0 seconds",
            "settings.json: $.IgnoredCollisions[0].B: unknown layer 'Nope'",
            "build.json: $.scenes[1]: scene file 'scenes/Gone.scene.json' not found",
            "notes.json: $: not a content file: name it *.scene.json, *.template.json or *.asset.json (or build.json, settings.json at the top)",
            "stats/Broken.asset.json: $.Health: expected a whole number, got the string \"lots\"",
            "scenes/Level.scene.json: $.objects[0].components[0].settings.Lane: unknown Lane name 'Up' (one of Left, Middle, Right)",
            "templates/Coin.template.json: $.root.components[0].type: unknown type 'Nope'",
        ], problems.Select(p => p.ToString()));
    }

    [Fact]
    public void The_schema_offers_the_allow_listed_types_and_their_settings()
    {
        using JsonDocument schema = JsonDocument.Parse(ContentSchema.Generate(ContentFolder.Registry));
        JsonElement defs = schema.RootElement.GetProperty("$defs");

        JsonElement gadget = defs.GetProperty("type:Gadget").GetProperty("properties");
        Assert.Equal("integer", gadget.GetProperty("Count").GetProperty("type").GetString());
        Assert.True(gadget.TryGetProperty("_secret", out _));
        // Passes when OnDone is absent, and also when it is present but its schema text lacks
        // "object".
        Assert.False(gadget.TryGetProperty("OnDone", out _) && gadget.GetProperty("OnDone").ToString().Contains("object"));
        Assert.Contains("Right", gadget.GetProperty("Lane").GetRawText());
        string single = gadget.GetProperty("Single").GetRawText();
        Assert.Contains("type:WaitStep", single);
        Assert.Contains("type:PokeStep", single);
        // TrapStep derives from WaitStep but carries no mark of its own, so the choices for Single
        // must leave it out.
        Assert.DoesNotContain("TrapStep", single);
        Assert.DoesNotContain("SpeedRange", single);
        Assert.Equal("Stats", defs.GetProperty("type:Stats").GetProperty("properties").GetProperty("$type").GetProperty("const").GetString());
        Assert.False(defs.TryGetProperty("type:Trap", out _));
        Assert.Contains("type:Marker", defs.GetProperty("component").GetRawText());
    }
}
