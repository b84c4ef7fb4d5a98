/*
 * Loads a small level file through the game's real templates and checks what it expands to, that
 * its scenery follows the seed, and that mistakes are reported with their place. SmallLevel writes
 * the level text, LevelFolder stores it in a temporary content folder and supplies its scene to a
 * headless host, and Find looks up pieces by their path under the track. The expected positions
 * and error paths follow from the numbers and the order of children in SmallLevel, so a change
 * there must be carried into the asserts.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Track;

namespace GearRun.Game.Tests.Levels;

/// <summary>
/// The scatterSettings text of SmallLevel is pasted straight after the toZ value, so it must be
/// empty or start with a comma. The level text also holds a comment and trailing commas, which the
/// loader therefore has to accept.
/// </summary>
public class LevelPieceTests
{
    /// <summary>A 40 m level on an 8 m track, written the way the game's levels are.</summary>
    private static string SmallLevel(string road = "templates/track/Road.template.json", int seed = 7, string scatterSettings = "") => $$"""
        // A short level for tests.
        { "objects": [
          { "name": "Track", "components": [{ "type": "TrackWidth", "settings": { "halfWidth": 4 } }],
            "children": [
              { "template": "{{road}}", "transform": { "position": [0, 0, -15], "scale": [1, 1, 70] } },
              { "template": "templates/track/Start.template.json" },
              { "name": "CentreLine", "components": [{ "type": "TrackRepeat", "settings": {
                "template": { "template": "templates/track/Stripe.template.json" }, "fromZ": 10, "toZ": 40, "spacing": 12 } }] },
              { "template": "templates/track/Finish.template.json", "transform": { "position": [0, 0, 30] } },
              { "template": "templates/track/End.template.json", "transform": { "position": [0, 0, 55] } },
              { "template": "templates/scenery/Roadside.template.json",
                "overrides": [{ "components": [{ "type": "SceneryScatter", "settings": { "seed": {{seed}}, "toZ": 50{{scatterSettings}} } }] }] },
            ] },
        ] }
        """;

    private static Transform Find(HeadlessHost host, string path)
    {
        SceneObject track = host.World.FindFirst<TrackWidth>()!.SceneObject;
        return track.Transform.Find(path) ?? throw new InvalidOperationException($"no '{path}' under the track");
    }

    [Fact]
    public void A_small_level_expands_to_the_pieces_it_names_fitted_to_its_width()
    {
        using var folder = new LevelFolder();
        using HeadlessHost host = folder.Load(folder.Level("Small", SmallLevel()));

        // One ground and one wall a side along the whole road: the runner meets no seams.
        Transform ground = Find(host, "Road/Ground");
        Assert.Equal(new Vector3(8, 1, 70), ground.LossyScale);
        // The road starts at z -15 and is 70 long, so it spans -15 to 55 with its centre at 20,
        // and its far end meets the End piece at 55.
        Assert.Equal(20f, ground.Position.Z, 3);
        Assert.Equal(folder.Library.Settings.LayerIndex("Ground"), ground.SceneObject.Layer);
        Transform left = Find(host, "Road/LeftWall"), right = Find(host, "Road/RightWall");
        // Half the track, 4, plus half the 0.8 m wall thickness puts the wall's centre at 4.4 and
        // its inner face on the track's edge.
        Assert.Equal(new Vector3(-4.4f, 0.45f, 20f), left.Position);
        Assert.Equal(new Vector3(4.4f, 0.45f, 20f), right.Position);
        Assert.Equal(0.8f, left.LossyScale.X, 4); // walls keep their thickness on a narrower track
        Assert.Equal("side", right.SceneObject.Tag);
        Assert.NotNull(right.SceneObject.GetComponent<BoxCollider>());

        Assert.Equal(7.6f, Find(host, "Start/StartPad").LocalScale.X, 4);
        // 8 m of track plus a 0.8 m wall on each side: the end wall reaches from outer face to
        // outer face.
        Assert.Equal(9.6f, Find(host, "End/EndWall").LocalScale.X, 4);
        Assert.Equal(new Vector3(4.4f, 2.5f, 30f), Find(host, "Finish/PostR").Position);
        Assert.Equal(9.2f, Find(host, "Finish/Banner").LocalScale.X, 4);

        // Eight whole metre tiles across an 8 m track, two rows, centred and alternating.
        Transform checker = Find(host, "Finish/Checker");
        Assert.Equal(16, checker.ChildCount);
        // Names read row, then column: column 0 is centred at -4 + 0.5 = -3.5 and column 7 at 3.5.
        Assert.Equal(-3.5f, checker.Find("Check0_0")!.Position.X, 4);
        Assert.Equal(3.5f, checker.Find("Check1_7")!.Position.X, 4);
        Assert.Equal(31f, checker.Find("Check1_7")!.Position.Z, 4);
        Assert.NotSame(checker.Find("Check0_0")!.SceneObject.GetComponent<ModelRenderer>()!.SharedMaterial,
            checker.Find("Check0_1")!.SceneObject.GetComponent<ModelRenderer>()!.SharedMaterial);

        Transform line = Find(host, "CentreLine");
        // The next stripe would be at 46, past the toZ of 40.
        Assert.Equal([10f, 22f, 34f], Enumerable.Range(0, line.ChildCount).Select(i => line.GetChild(i).Position.Z));

        // Rows every 9 m from -10 up to 50, one thing a side, between 3 and 18 m beyond the walls' inner faces.
        Transform roadside = Find(host, "Roadside");
        // Rows fall at -10, -1, 8, 17, 26, 35 and 44, and the next, 53, is past 50: 7 rows by 2
        // sides make 14.
        Assert.Equal(14, roadside.ChildCount);
        for (int i = 0; i < roadside.ChildCount; i++)
        {
            float x = MathF.Abs(roadside.GetChild(i).Position.X);
            Assert.InRange(x, 4f + 3f - 1e-3f, 4f + 18f + 1e-3f);
        }
    }

    private static List<(string, Vector3, Quaternion, Vector3)> Scenery(LevelFolder folder, int seed)
    {
        using HeadlessHost host = folder.Load(folder.Level($"Seed{seed}", SmallLevel(seed: seed)));
        Transform roadside = Find(host, "Roadside");
        // ToList copies the values out before the using disposes the host; a lazy sequence would
        // read the scene afterwards.
        return Enumerable.Range(0, roadside.ChildCount).Select(i => roadside.GetChild(i))
            .Select(t => (t.SceneObject.Name, t.Position, t.Rotation, t.LossyScale)).ToList();
    }

    [Fact]
    public void The_same_seed_puts_the_same_scenery_in_the_same_places_and_another_seed_does_not()
    {
        using var folder = new LevelFolder();
        var first = Scenery(folder, 101);
        // Each call loads into a new host, so equality shows that the layout comes from the seed
        // and not from state carried over. The positions are compared exactly, with no tolerance.
        Assert.Equal(first, Scenery(folder, 101));
        Assert.NotEqual(first, Scenery(folder, 102));
        Assert.True(first.Select(s => s.Item1).Distinct().Count() >= 3, "the roadside mixes its kinds");
    }

    [Theory]
    [InlineData("templates/track/Raod.template.json", "$.objects[0].children[0].template",
        "file 'templates/track/Raod.template.json' not found")]
    [InlineData("materials/Ground.asset.json", "$.objects[0].children[0].template",
        "'materials/Ground.asset.json' is not a template file (*.template.json)")]
    public void A_bad_piece_names_the_level_file_and_the_place(string road, string place, string problem)
    {
        using var folder = new LevelFolder();
        string level = folder.Level("Bad", SmallLevel(road));
        using var host = new HeadlessHost().WithGameLayers();

        var e = Assert.Throws<ContentException>(() => host.Load(folder.Library.Scene(level)));

        Assert.Contains(new ContentError(level, place, problem), e.Errors);
    }

    /// <summary>
    /// The under argument is the rest of the path below the settings: a problem in a nested
    /// template names that value, while a bad spacing or pair of distances is reported on the
    /// settings object. A nearDistance of 20 fails against the 18 m far distance this level
    /// otherwise gets.
    /// </summary>
    [Theory]
    [InlineData(""", "kinds": [{ "Template": { "template": "templates/scenery/Tree.template.json" } }]""", ".kinds[0].Template.template",
        "file 'templates/scenery/Tree.template.json' not found")]
    [InlineData(""", "spacing": 0""", "", "spacing must be above 0")]
    [InlineData(""", "nearDistance": 20""", "", "nearDistance is beyond farDistance")]
    public void A_bad_scenery_setting_names_the_level_file_and_the_place(string settings, string under, string problem)
    {
        using var folder = new LevelFolder();
        string level = folder.Level("BadScenery", SmallLevel(scatterSettings: settings));
        using var host = new HeadlessHost().WithGameLayers();

        var e = Assert.Throws<ContentException>(() => host.Load(folder.Library.Scene(level)));

        // The roadside is the sixth child in SmallLevel, hence children[5].
        Assert.Contains(new ContentError(level, "$.objects[0].children[5].overrides[0].components[0].settings" + under, problem), e.Errors);
    }
}
