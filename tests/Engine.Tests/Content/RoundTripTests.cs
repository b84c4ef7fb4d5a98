/*
 * Checks that values set in content files arrive in the fields of a Gadget and survive being saved
 * and loaded again. Each test writes a folder, loads a scene into a headless host, saves it under
 * a second name in the same folder and loads that into another host. The Kinds rows supply a
 * field, its JSON and a check that is applied to both gadgets; the other test compares the texts
 * of two successive saves.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Content;

public class RoundTripTests
{
    private const string Coin = """
        { "root": { "name": "Coin", "components": [ { "type": "Marker", "settings": { "Label": "coin" } } ] } }
        """;

    /// <summary>
    /// The json argument is pasted in as raw JSON, so a string value has to bring its own quotes.
    /// Object B gives references something to find by path, by id and by component type; it is
    /// listed after A, so those references point forward.
    /// </summary>
    private static ContentFolder FolderWith(string field, string json)
    {
        var folder = new ContentFolder();
        folder.Write("stats/Hero.asset.json", """{ "$type": "Stats", "Health": 30 }""");
        folder.Write("templates/Coin.template.json", Coin);
        folder.Scene("Kinds", $$"""
            { "name": "A", "components": [ { "type": "Gadget", "settings": { "{{field}}": {{json}} } } ] },
            { "name": "B", "id": "b", "components": [ { "type": "Gadget" }, { "type": "Marker" } ] }
            """);
        return folder;
    }

    /// <summary>
    /// Each check runs twice, on the loaded and on the reloaded gadget, so it should only read.
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so Big comes out wrong if it
    /// passes through one. A colour without a fourth number gets alpha 1, and the hex alpha 80 is
    /// 128 of 255. Turn is compared by angle, which leaves room for rounding.
    /// </summary>
    public static TheoryData<string, string, Action<Gadget>> Kinds => new()
    {
        { "Count", "42", p => Assert.Equal(42, p.Count) },
        { "Big", "9007199254740993", p => Assert.Equal(9007199254740993L, p.Big) },
        { "Small", "255", p => Assert.Equal((byte)255, p.Small) },
        { "Speed", "0.1", p => Assert.Equal(0.1f, p.Speed) },
        { "Precise", "0.1", p => Assert.Equal(0.1, p.Precise) },
        { "Flag", "true", p => Assert.True(p.Flag) },
        { "Text", "\"h\u00e9llo \\\"quoted\\\"\"", p => Assert.Equal("héllo \"quoted\"", p.Text) },
        { "Text", "null", p => Assert.Null(p.Text) },
        { "Lane", "\"Right\"", p => Assert.Equal(Lane.Right, p.Lane) },
        { "Sides", "[\"Front\", \"Top\"]", p => Assert.Equal(Sides.Front | Sides.Top, p.Sides) },
        { "Sides", "\"Back\"", p => Assert.Equal(Sides.Back, p.Sides) },
        { "Size", "[1, 2]", p => Assert.Equal(new Vector2(1, 2), p.Size) },
        { "Offset", "[1.5, -2, 3]", p => Assert.Equal(new Vector3(1.5f, -2, 3), p.Offset) },
        { "Weights", "[1, 2, 3, 4]", p => Assert.Equal(new Vector4(1, 2, 3, 4), p.Weights) },
        { "Turn", "[10, 20, 30]", p => Assert.True(Rotation.Angle(Rotation.Euler(10, 20, 30), p.Turn) < 0.01f) },
        { "Tint", "[0.5, 0.25, 1]", p => Assert.Equal(new Colour(0.5f, 0.25f, 1f, 1f), p.Tint) },
        { "Tint", "\"#FF000080\"", p => Assert.Equal(new Colour(1f, 0f, 0f, 128 / 255f), p.Tint) },
        { "Numbers", "[3, 1, 2]", p => Assert.Equal([3, 1, 2], p.Numbers) },
        { "Curve", "[0.5, 1]", p => Assert.Equal([0.5f, 1f], p.Curve) },
        { "Numbers", "null", p => Assert.Empty(p.Numbers) }, // null is no entries, never a list that is not there
        { "Curve", "null", p => Assert.Empty(p.Curve) },
        { "Range", "{ \"Min\": 1, \"Max\": 2.5 }", p => Assert.Equal((1f, 2.5f), (p.Range.Min, p.Range.Max)) },
        { "Ranges", "[{ \"Min\": 1, \"Max\": 2 }, { \"Min\": 3, \"Max\": 4 }]", p => Assert.Equal([1f, 3f], p.Ranges.Select(r => r.Min)) },
        { "Single", "{ \"$type\": \"WaitStep\", \"Seconds\": 3 }", p => Assert.Equal(3f, Assert.IsType<WaitStep>(p.Single).Seconds) },
        {
            "Steps", "[{ \"$type\": \"WaitStep\", \"Seconds\": 2 }, null, { \"$type\": \"PokeStep\", \"Text\": \"x\", \"Target\": { \"id\": \"b\" } }]",
            p =>
            {
                // The null entry counts and keeps its place, so the poke step stays at index 2.
                Assert.Equal(3, p.Steps.Count);
                Assert.Equal(2f, Assert.IsType<WaitStep>(p.Steps[0]).Seconds);
                Assert.Null(p.Steps[1]);
                // The id names the object B, and the type of the field selects the Gadget on it,
                // even though the reference sits inside a list entry.
                Assert.Equal("B", Assert.IsType<PokeStep>(p.Steps[2]).Target!.Name);
            }
        },
        { "Target", "{ \"path\": \"B\" }", p => Assert.Same(p.SceneObject.Scene.Find("B"), p.Target) },
        { "Anchor", "{ \"id\": \"b\" }", p => Assert.Same(p.SceneObject.Scene.Find("B")!.Transform, p.Anchor) },
        { "Other", "{ \"path\": \"B\", \"component\": \"Gadget\" }", p => Assert.Same(p.SceneObject.Scene.Find("B")!.GetComponent<Gadget>(), p.Other) },
        { "Mark", "{ \"path\": \"B\" }", p => Assert.Same(p.SceneObject.Scene.Find("B")!.GetComponent<Marker>(), p.Mark) },
        { "Stats", "{ \"asset\": \"stats/Hero.asset.json\" }", p => Assert.Equal(30, p.Stats!.Health) },
        { "Spawn", "{ \"template\": \"templates/Coin.template.json\" }", p => Assert.Equal("coin", p.Spawn!.GetComponent<Marker>()!.Label) },
        { "Anything", "{ \"asset\": \"stats/Hero.asset.json\" }", p => Assert.Equal(30, Assert.IsType<Stats>(p.Anything).Health) },
        { "Anything", "{ \"$type\": \"WaitStep\", \"Seconds\": 4 }", p => Assert.Equal(4f, Assert.IsType<WaitStep>(p.Anything).Seconds) },
        { "Anything", "{ \"path\": \"B\" }", p => Assert.Same(p.SceneObject.Scene.Find("B"), p.Anything) },
        { "Anything", "{ \"id\": \"b\", \"component\": \"Marker\" }", p => Assert.Same(p.SceneObject.Scene.Find("B")!.GetComponent<Marker>(), p.Anything) },
        { "OnDone", "null", p => Assert.Null(p.OnDone) },
        { "_secret", "7", p => Assert.Equal(7, p.Secret) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_value_reads_and_survives_a_save_and_reload(string field, string json, Action<Gadget> check)
    {
        using var folder = FolderWith(field, json);
        using var host = folder.Load("Kinds");
        Gadget loaded = host.Scene.Find("A")!.GetComponent<Gadget>()!;
        check(loaded);

        // The save goes into the same folder so that the second load finds the same assets and
        // templates, through the same library.
        folder.Write("scenes/Again.scene.json", ContentSaver.SaveScene(host.Scene, folder.Library));
        using var again = folder.Load("Again");
        Gadget reloaded = again.Scene.Find("A")!.GetComponent<Gadget>()!;
        check(reloaded);
        // Assets and templates come from the folder's one library, so both loads must yield the
        // very same object, not an equal copy. GetField with a bare name finds public fields only,
        // which suits these two but would not find _secret.
        if (field is "Stats" or "Spawn") Assert.Same(loaded.GetType().GetField(field)!.GetValue(loaded), reloaded.GetType().GetField(field)!.GetValue(reloaded));
    }

    /// <summary>
    /// The first save is compared with the second, not with the hand-written scene, whose layout
    /// and choice of keys the saver need not repeat.
    /// </summary>
    [Fact]
    public void Saving_a_loaded_scene_and_saving_its_reload_give_the_same_text()
    {
        using var folder = new ContentFolder();
        folder.Write("templates/Coin.template.json", Coin);
        // A layer's number is its position in this list, counted from 0: PlayerBody comes after
        // seven entries, so it is layer 7.
        folder.Write("settings.json", """{ "Layers": ["Default", "", "", "", "", "", "", "PlayerBody"], "Tags": ["side"] }""");
        // Brings together a disabled component, an inactive object, two siblings of the same name,
        // a template instance with its own name and position, and a reference from the first
        // gadget of p1 to the second, which is index 1 counted from 0.
        folder.Scene("Full", """
            { "name": "Track", "tag": "side", "layer": "PlayerBody", "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
              "children": [
                { "name": "Piece", "id": "p1", "components": [ { "type": "Gadget", "enabled": false, "settings": { "Other": { "id": "p1", "component": "Gadget", "index": 1 } } },
                                                   { "type": "Gadget", "settings": { "Count": 2 } } ] },
                { "name": "Piece", "active": false, "components": [ { "type": "Marker", "settings": { "Label": "second" } } ] },
                { "template": "templates/Coin.template.json", "name": "Coin1", "transform": { "position": [0, 1, 0] } }
              ] }
            """);
        using var host = folder.Load("Full");
        string first = ContentSaver.SaveScene(host.Scene, folder.Library);
        folder.Write("scenes/Again.scene.json", first);
        using var again = folder.Load("Again");
        string second = ContentSaver.SaveScene(again.Scene, folder.Library);

        Assert.Equal(first, second);
        SceneObject track = again.Scene.Find("Track")!;
        Assert.Equal(("side", 7), (track.Tag, track.Layer));
        Assert.Equal(new Vector3(2, 2, 2), track.Transform.LocalScale);
        // Two children share a path, so the saver told them apart with ids and the reference still finds the second gadget.
        SceneObject piece = track.Transform.GetChild(0).SceneObject;
        // Fetched by position, since a lookup by type alone could not tell the two gadgets on this
        // object apart.
        Gadget firstProbe = piece.GetComponentAt(0) as Gadget ?? throw new Xunit.Sdk.XunitException("no gadget");
        Assert.False(firstProbe.Enabled);
        Assert.Same(piece.GetComponentAt(1), firstProbe.Other);
        Assert.False(track.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.Contains("\"id\"", first);
    }
}
