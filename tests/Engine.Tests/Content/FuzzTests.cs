/*
 * Damages valid content 2000 times and checks that the loader either loads the result or refuses
 * it with a ContentException. Each round mutates one of three files that refer to each other,
 * restores the other two, and loads the scene through a new library into one shared host. A scene
 * that loads is stepped once and its component and step types are checked against the registry.
 * After the loop, the trap types must never have been made, and both outcomes must have occurred
 * often enough for the run to mean something.
 */
using GearRun.Tests.Shared.Fuzz;

namespace GearRun.Engine.Tests.Content;

public class FuzzTests
{
    /// <summary>
    /// Uses most kinds of field, references by path and by id, nested children, a template instance
    /// and overrides, so that a mutation can land in many different parts of the loader. It has to
    /// stay loadable as it stands, together with the two files below.
    /// </summary>
    private const string ValidScene = """
        { "objects": [
          { "name": "Player", "id": "player", "tag": "side", "layer": 7, "transform": { "position": [0, 1, 0], "rotation": [0, 45, 0] },
            "components": [
              { "type": "Gadget", "settings": {
                  "Count": 3, "Speed": 2.5, "Flag": true, "Text": "hi", "Lane": "Left", "Sides": ["Front"],
                  "Size": [1, 2], "Offset": [1, 2, 3], "Weights": [1, 2, 3, 4], "Turn": [0, 90, 0], "Tint": "#FF8800",
                  "Numbers": [1, 2], "Curve": [0.5], "Range": { "Min": 1, "Max": 2 },
                  "Steps": [ { "$type": "WaitStep", "Seconds": 1 }, null, { "$type": "PokeStep", "Text": "x", "Target": { "id": "player", "component": "Gadget" } } ],
                  "Single": { "$type": "WaitStep" }, "Target": { "path": "Track/Piece" }, "Anchor": { "id": "player" },
                  "Other": { "path": "Track/Piece", "component": "Gadget" }, "Mark": { "path": "Track" },
                  "Stats": { "asset": "stats/Hero.asset.json" }, "Spawn": { "template": "templates/Coin.template.json" }, "_secret": 1 } },
              { "type": "Marker", "settings": { "Label": "me" } } ],
            "children": [ { "name": "Hips", "children": [ { "name": "Spine" } ] } ] },
          { "name": "Track", "active": true, "components": [ { "type": "Marker" } ],
            "children": [
              { "name": "Piece", "components": [ { "type": "Gadget", "enabled": false, "settings": { "Count": 1 } } ] },
              { "template": "templates/Coin.template.json", "name": "Coin1", "transform": { "position": [0, 0, 4] },
                "overrides": [ { "path": "Mesh", "active": false, "components": [ { "type": "Marker", "settings": { "Label": "over" } } ] } ] }
            ] }
        ] }
        """;

    /// <summary>
    /// The Spawn field names this template's own file. That is allowed because it is a reference
    /// and not a child; a template that has itself as a child is a cycle.
    /// </summary>
    private const string ValidTemplate = """
        { "root": { "name": "Coin", "components": [ { "type": "Gadget", "settings": { "Target": { "path": "Coin/Mesh" }, "Spawn": { "template": "templates/Coin.template.json" },
                      "Steps": [ { "$type": "PokeStep", "Target": { "path": "Coin", "component": "Gadget" } } ] } } ],
                    "children": [ { "name": "Mesh", "id": "mesh", "components": [ { "type": "Marker" } ] } ] } }
        """;

    /// <summary>
    /// Parent points back at the asset's own path, so the loader must cope with an asset that is
    /// referred to while still being read.
    /// </summary>
    private const string ValidAsset = """
        { "$type": "Stats", "Health": 4, "Parent": { "asset": "stats/Hero.asset.json" }, "Spawn": { "template": "templates/Coin.template.json" },
          "Steps": [ { "$type": "WaitStep", "Seconds": 2 }, null ] }
        """;

    /// <summary>
    /// Words handed to the mutator. Types the registry must refuse, short and fully qualified,
    /// stand beside real keys, types, ids and paths, including one that leaves the content folder
    /// and one that leads to a template cycle.
    /// </summary>
    private static readonly string[] Names =
    [
        "Trap", "TrapStep", "GearRun.Engine.Tests.Content.Trap", "GearRun.Engine.Tests.Content.TrapStep",
        "GearRun.Engine.Tests.Content.Trap, GearRun.Engine.Tests", "System.IO.FileInfo", "System.Diagnostics.Process",
        "GearRun.Engine.World", "GearRun.Engine.Tests.Content.Gadget", "Gadget", "Marker", "WaitStep", "PokeStep", "Stats",
        "SpeedRange", "LayerPair", "Left", "Front", "$type", "path", "id", "template", "component", "index", "asset", "settings",
        "type", "children", "components", "overrides", "name", "Player", "Track/Piece", "player", "", "/", "../x.asset.json",
        "templates/Loop.template.json", "templates/Coin.template.json", "stats/Hero.asset.json", "#12345678", "side", "Count",
        "Steps", "Target", "Other", "Spawn", "OnDone", "NotASetting", "_secret", "Mesh", "Coin1",
    ];

    [Fact]
    public void Two_thousand_mutations_of_a_valid_scene_either_load_or_fail_with_the_loaders_own_error()
    {
        using var folder = new ContentFolder();
        // PlayerBody is the eighth entry and so index 7, the layer number the scene gives to
        // Player; the tag 'side' has to be declared for the same object.
        folder.Write("settings.json", """{ "Layers": ["Default", "", "", "", "", "", "", "PlayerBody"], "Tags": ["side"] }""");
        var files = new (string Path, string Valid)[]
        {
            ("scenes/Fuzz.scene.json", ValidScene),
            ("templates/Coin.template.json", ValidTemplate),
            ("stats/Hero.asset.json", ValidAsset),
        };
        foreach (var (path, valid) in files) folder.Write(path, valid);
        // Contains itself as a child. None of the valid files mention it, so only a mutation that
        // brings in its path can reach it.
        folder.Write("templates/Loop.template.json", """{ "root": { "name": "Loop", "children": [ { "template": "templates/Loop.template.json" } ] } }""");
        // The same host takes all the loads, so a refused scene must also leave it fit for the
        // next one.
        using var host = new HeadlessHost();
        host.Load(folder.SceneSource("Fuzz")); // the starting point really is valid

        var mutator = new JsonMutator(Names);
        // The fixed seed repeats the same sequence of mutations, so the number in a failure
        // message points at the same text on the next run.
        var random = new Random(6);
        int loaded = 0, refused = 0;
        for (int i = 0; i < 2000; i++)
        {
            // Mostly the scene, sometimes the template or the asset it uses; a fresh library so nothing is cached.
            int pick = random.Next(10) switch { < 7 => 0, < 9 => 1, _ => 2 };
            // Starts from the valid text each time, so damage does not pile up over the rounds. Of
            // the ten equally likely draws, 0 to 6 pick the scene, 7 and 8 the template, and 9 the
            // asset.
            string text = mutator.Mutate(files[pick].Valid, random);
            // Writes all three files and not just the mutated one, which also undoes the previous
            // round's damage.
            for (int f = 0; f < files.Length; f++) folder.Write(files[f].Path, f == pick ? text : files[f].Valid);
            try
            {
                host.Load(new ContentLibrary(folder.Root, ContentFolder.Registry).Scene("scenes/Fuzz.scene.json"));
                // A mutation may load and still upset the first frame; an exception from here
                // counts as a failure as well.
                host.Step();
                AssertOnlyAllowedTypes(host.Scene);
                loaded++;
            }
            catch (ContentException e)
            {
                // A refusal is only acceptable if each of its errors says something.
                Assert.All(e.Errors, error => Assert.False(string.IsNullOrEmpty(error.Problem)));
                refused++;
            }
            catch (Exception e)
            {
                // Failed assertions from the type check end up here too, and so gain the mutation
                // number and the text needed to replay them.
                Assert.Fail($"mutation {i} threw {e.GetType().Name}: {e.Message}\n{text}");
            }
        }

        // Read once after the loop, so an instance made during a load that was refused in the end
        // counts as well.
        Assert.Equal(0, Trap.Made);
        Assert.Equal(0, TrapStep.Made);
        // Guards the test itself: if almost nothing loaded, or almost nothing was refused, one of
        // the two paths would hardly have been tried.
        Assert.True(loaded > 50 && refused > 500, $"{loaded} loaded, {refused} refused: the mutations should do both");
    }

    /// <summary>
    /// Looks at components on inactive objects as well, since the valid scene itself switches one
    /// off, and at the steps held by gadgets, whose types also come from names in the content.
    /// </summary>
    private static void AssertOnlyAllowedTypes(Scene scene)
    {
        var components = new List<Component>();
        for (int i = 0; i < scene.RootCount; i++) scene.GetRoot(i).GetComponentsInChildren(components, includeInactive: true);
        foreach (Component c in components)
        {
            Assert.True(ContentFolder.Registry.IsAllowed(c.GetType()));
            if (c is not Gadget g) continue;
            // A null list is treated as empty and null entries are skipped, since null is a legal
            // step in the valid scene.
            foreach (object? entry in (g.Steps ?? []).Append(g.Single))
                if (entry != null) Assert.True(ContentFolder.Registry.IsAllowed(entry.GetType()));
        }
    }
}
