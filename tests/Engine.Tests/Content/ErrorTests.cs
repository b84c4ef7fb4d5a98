/*
 * Checks that mistakes in content are reported with the right file, place and problem when a scene
 * is loaded. Most tests build their temporary folder through Folder, which writes the same
 * supporting files and puts the given objects into the scene Bad. The load then has to throw a
 * ContentException, whose list of errors is compared with the expectation. The last test also
 * steps the host afterwards, to show that nothing of the failed scene exists.
 */
namespace GearRun.Engine.Tests.Content;

public class ErrorTests
{
    private const string Scene = "scenes/Bad.scene.json";
    private const string FirstSettings = "$.objects[0].components[0].settings";

    /// <summary>
    /// Several of the supporting files hold mistakes, which surface only when a scene refers to
    /// them: the tests below that count errors use this folder too and expect none from those
    /// files.
    /// </summary>
    private static ContentFolder Folder(string objects)
    {
        var folder = new ContentFolder();
        // The tag "side" is the one declared and no layers are named, so the tag Enemy and the
        // layer Water are unknown.
        folder.Write("settings.json", """{ "Tags": ["side"] }""");
        folder.Write("stats/Hero.asset.json", """{ "$type": "Stats" }""");
        folder.Write("stats/Broken.asset.json", "{ \"$type\": \"Stats\",\n  \"Health\": }");
        folder.Write("stats/Pointing.asset.json", """{ "$type": "Stats", "Spawn": { "path": "A" } }""");
        // Loop1 leads to Loop2, whose child leads back to Loop1. The cycle closes at the reference
        // inside Loop2, so the error belongs to that file and not to the scene or to Loop1.
        folder.Write("templates/Loop1.template.json", """{ "root": { "name": "L1", "children": [ { "template": "templates/Loop2.template.json" } ] } }""");
        folder.Write("templates/Loop2.template.json", """{ "root": { "name": "L2", "children": [ { "template": "templates/Loop1.template.json" } ] } }""");
        // Valid by itself, since Low keeps its default 0 and High is 2. An override of Low to 3
        // breaks the rule, which shows that the check sees the merged settings.
        folder.Write("templates/Fence.template.json", """{ "root": { "name": "F", "components": [ { "type": "Fence", "settings": { "High": 2 } } ] } }""");
        folder.Scene("Bad", objects);
        return folder;
    }

    /// <summary>
    /// Takes the inside of the settings braces, not a whole object. The result has one component,
    /// so when it is the first object of the scene its settings sit at FirstSettings.
    /// </summary>
    private static string Gadget(string settings) => $$"""{ "name": "A", "components": [ { "type": "Gadget", "settings": { {{settings}} } } ] }""";

    /// <summary>
    /// File and place must match exactly, while problem is a fragment of the message. Some rows
    /// depend on limits: 256 is one above the largest byte, and 1e39 exceeds the float maximum of
    /// about 3.4e38. The row with two objects named D renames the gadget's own object from A to E
    /// and puts it third, hence $.objects[2].
    /// </summary>
    public static TheoryData<string, string, string, string> Mistakes => new()
    {
        // objects, file, place, problem
        { """{ "name": "A", "components": [ { "type": "Nope" } ] }""", Scene, "$.objects[0].components[0].type", "unknown type 'Nope'" },
        { """{ "name": "A", "components": [ { "type": "System.IO.FileInfo" } ] }""", Scene, "$.objects[0].components[0].type", "unknown type 'System.IO.FileInfo'" },
        { """{ "name": "A", "components": [ { "type": "WaitStep" } ] }""", Scene, "$.objects[0].components[0].type", "type 'WaitStep' is not a Component" },
        { Gadget("\"Speeed\": 1"), Scene, FirstSettings + ".Speeed", "unknown field 'Speeed' on Gadget" },
        { Gadget("\"Lane\": \"Up\""), Scene, FirstSettings + ".Lane", "unknown Lane name 'Up'" },
        { Gadget("\"Lane\": 2"), Scene, FirstSettings + ".Lane", "expected a Lane name" },
        { Gadget("\"Speed\": \"fast\""), Scene, FirstSettings + ".Speed", "expected a number, got the string \"fast\"" },
        { Gadget("\"Offset\": [1, 2]"), Scene, FirstSettings + ".Offset", "expected [x, y, z], got a list" },
        { Gadget("\"Offset\": [1, \"2\", 3]"), Scene, FirstSettings + ".Offset[1]", "expected a number, got the string \"2\"" },
        { Gadget("\"Offset\": [1, 2, 1e39]"), Scene, FirstSettings + ".Offset[2]", "1e39 is too large for a float" },
        { Gadget("\"Numbers\": [1, \"2\"]"), Scene, FirstSettings + ".Numbers[1]", "expected a whole number" },
        { Gadget("\"Small\": 256"), Scene, FirstSettings + ".Small", "256 is out of range for Byte" },
        { Gadget("\"Count\": 1.5"), Scene, FirstSettings + ".Count", "expected a whole number, got 1.5" },
        { Gadget("\"Range\": null"), Scene, FirstSettings + ".Range", "expected a SpeedRange record, got null" },
        { Gadget("\"Target\": { \"path\": \"Nowhere\" }"), Scene, FirstSettings + ".Target.path", "dangling reference: no object at path 'Nowhere'" },
        { Gadget("\"Other\": { \"id\": \"x\" }"), Scene, FirstSettings + ".Other.id", "dangling reference: no object with id 'x'" },
        { Gadget("\"Mark\": { \"path\": \"A\" }"), Scene, FirstSettings + ".Mark", "dangling reference: 'A' has no Marker" },
        { Gadget("\"Target\": \"A\""), Scene, FirstSettings + ".Target", "expected a reference" },
        { Gadget("\"Single\": { \"$type\": \"Trap\" }"), Scene, FirstSettings + ".Single.$type", "unknown type 'Trap'" },
        { Gadget("\"Single\": { \"$type\": \"TrapStep\" }"), Scene, FirstSettings + ".Single.$type", "unknown type 'TrapStep'" },
        { Gadget("\"Single\": { \"$type\": \"SpeedRange\" }"), Scene, FirstSettings + ".Single.$type", "type 'SpeedRange' is not a IStep" },
        { Gadget("\"Single\": { \"Seconds\": 1 }"), Scene, FirstSettings + ".Single", "an entry that names its type" },
        { Gadget("\"OnDone\": {}"), Scene, FirstSettings + ".OnDone", "editor events are connected by code" },
        { Gadget("\"NotASetting\": {}"), Scene, FirstSettings + ".NotASetting", "cannot be set from content" },
        // A list of values other than the built-in ones has no code in the natively compiled build; an array has.
        { Gadget("\"RangeList\": []"), Scene, FirstSettings + ".RangeList", "a list of SpeedRange cannot be made by the download build; store them as an array (SpeedRange[])" },
        { Gadget("\"Count\": 1, \"Count\": 2"), Scene, FirstSettings + ".Count", "'Count' is given twice" },
        { Gadget("\"Stats\": { \"asset\": \"../secret.asset.json\" }"), Scene, FirstSettings + ".Stats.asset", "leaves the content folder" },
        { Gadget("\"Stats\": { \"asset\": \"stats/Missing.asset.json\" }"), Scene, FirstSettings + ".Stats.asset", "file 'stats/Missing.asset.json' not found" },
        { Gadget("\"Stats\": { \"asset\": \"stats/Broken.asset.json\" }"), "stats/Broken.asset.json", "line 2, column 13", "malformed JSON" },
        { Gadget("\"Stats\": { \"asset\": \"stats/Pointing.asset.json\" }"), "stats/Pointing.asset.json", "$.Spawn", "a data asset cannot refer to scene objects" },
        { """{ "template": "templates/Loop1.template.json" }""", "templates/Loop2.template.json", "$.root.children[0].template",
            "template cycle: templates/Loop1.template.json → templates/Loop2.template.json → templates/Loop1.template.json" },
        { """{ "name": "A", "colour": 1 }""", Scene, "$.objects[0].colour", "unknown key 'colour' (expected name, id, tag, layer, active, transform, components, children)" },
        { """{ "name": "A", "active": true, "name": "B" }""", Scene, "$.objects[0].name", "'name' is given twice" },
        { """{ "components": [] }""", Scene, "$.objects[0]", "an object needs a \"name\"" },
        { """{ "name": "A", "tag": "Enemy" }""", Scene, "$.objects[0].tag", "unknown tag 'Enemy'" },
        { """{ "name": "A", "layer": "Water" }""", Scene, "$.objects[0].layer", "unknown layer 'Water'" },
        { """{ "name": "A", "layer": 32 }""", Scene, "$.objects[0].layer", "a layer number is 0 to 31" },
        { """{ "name": "D" }, { "name": "D" }, """ + Gadget("\"Target\": { \"path\": \"D\" }").Replace("\"A\"", "\"E\""), Scene, "$.objects[2].components[0].settings.Target.path", "fits more than one object" },
        { """{ "name": "A", "id": "same" }, { "name": "B", "id": "same" }""", Scene, "$.objects[1].id", "id 'same' is used twice" },
        { """{ "template": "templates/Hero.template.json" }""", Scene, "$.objects[0].template", "file 'templates/Hero.template.json' not found" },
        { """{ "template": "stats/Hero.asset.json" }""", Scene, "$.objects[0].template", "is not a template file" },
        { """{ "name": "A", "components": [ { "type": "Fence", "settings": { "Low": 5 } } ] }""", Scene, FirstSettings, "Low is above High" },
        { """{ "template": "templates/Fence.template.json", "overrides": [ { "components": [ { "type": "Fence", "settings": { "Low": 3 } } ] } ] }""",
            Scene, "$.objects[0].overrides[0].components[0].settings", "Low is above High" },
    };

    /// <summary>
    /// Looks for a match among the reported errors and does not demand a single one, so a row stays
    /// valid if its mistake causes further errors. File, place and problem have to match on the
    /// same error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mistake_names_the_file_the_place_and_the_problem(string objects, string file, string place, string problem)
    {
        using var folder = Folder(objects);
        ContentException e = folder.LoadFails("Bad");
        Assert.Contains(e.Errors, error => error.File == file && error.Place == place && error.Problem.Contains(problem, StringComparison.Ordinal));
    }

    /// <summary>
    /// Low cannot be read and High is -1. Had the joint check run with the default Low of 0, it
    /// would have found 0 &gt; -1 and added a second error, so the single error at Low proves it
    /// was skipped.
    /// </summary>
    [Fact]
    public void Settings_are_judged_together_only_once_each_has_been_read()
    {
        using var folder = Folder("""{ "name": "A", "components": [ { "type": "Fence", "settings": { "Low": "high", "High": -1 } } ] }""");
        ContentError error = Assert.Single(folder.LoadFails("Bad").Errors);
        Assert.Equal(FirstSettings + ".Low", error.Place);
    }

    [Fact]
    public void Malformed_json_in_the_scene_itself_gives_its_line_and_column()
    {
        using var folder = new ContentFolder();
        folder.Write(Scene, "{ \"objects\": [\n  { \"name\": \"A\" \n  { \"name\": \"B\" } ] }");
        ContentError error = Assert.Single(folder.LoadFails("Bad").Errors);
        Assert.Equal((Scene, "line 3, column 3"), (error.File, error.Place));
        Assert.StartsWith("malformed JSON", error.Problem);
    }

    [Fact]
    public void Every_problem_of_a_file_is_listed_and_nothing_of_the_scene_runs()
    {
        using var folder = Folder($$"""
            { "name": "Good", "components": [ { "type": "Gadget", "settings": { "Count": 1 } } ] },
            {{Gadget("\"Speed\": true, \"Lane\": \"Up\", \"Target\": { \"path\": \"Nowhere\" }")}},
            { "name": "C", "components": [ { "type": "Nope" } ] }
            """);
        // The host is made here and not through LoadFails, which disposes its own, because the
        // world has to be examined after the failed load.
        using var host = new HeadlessHost();
        var e = Assert.Throws<ContentException>(() => host.Load(folder.SceneSource("Bad")));
        // The second object brings three errors (Speed, Lane and Target) and the third brings one
        // for its type, so reading goes on past the first mistake. The first object is valid and
        // adds none.
        Assert.Equal(4, e.Errors.Count);
        Assert.Contains("4 problems", e.Message);

        host.Step(2);
        // The longer name is needed because plain Gadget means this class's helper method here.
        // The log is kept per world, so gadgets of other tests cannot show up in it.
        Assert.Empty(Engine.Tests.Content.Gadget.LogOf(host.World));
        Assert.Null(host.World.FindFirst<Engine.Tests.Content.Gadget>(includeInactive: true));
        Assert.Equal(0, host.Scene.RootCount);
    }
}
