/*
 * Tests how data assets are loaded, shared, cloned and checked by the content library. Each test
 * writes small JSON files into a temporary ContentFolder and reads them through that folder's
 * single library, so identity checks compare objects from the same cache. Scenes reach assets
 * through a Gadget component's settings, while other tests ask the library directly.
 */
namespace GearRun.Engine.Tests.Content;

public class AssetTests
{
    [Fact]
    public void One_asset_is_shared_by_identity_across_two_scenes_and_the_library()
    {
        using var folder = new ContentFolder();
        // Hero and Base name each other as parent, so loading must cope with a ring. Hero gives no
        // name of its own and is expected to take "Hero" from its file name, while Base keeps the
        // name written in it.
        folder.Write("stats/Hero.asset.json", """
            { "$type": "Stats", "Health": 30, "Parent": { "asset": "stats/Base.asset.json" },
              "Steps": [ { "$type": "WaitStep", "Seconds": 2 }, null ] }
            """);
        folder.Write("stats/Base.asset.json", """{ "$type": "Stats", "Name": "Root of all", "Parent": { "asset": "stats/Hero.asset.json" } }""");
        folder.Scene("One", """{ "name": "A", "components": [ { "type": "Gadget", "settings": { "Stats": { "asset": "stats/Hero.asset.json" } } } ] }""");
        // The path is spelled with a leading "./" here, and must still lead to the same object as
        // the plain spelling in the first scene.
        folder.Scene("Two", """{ "name": "B", "components": [ { "type": "Gadget", "settings": { "Stats": { "asset": "./stats/Hero.asset.json" } } } ] }""");
        folder.Write("build.json", """{ "scenes": ["scenes/One.scene.json", "scenes/Two.scene.json"] }""");

        using var host = new HeadlessHost();
        host.World.Scenes.SetBuildList(folder.Library.LoadBuildList());
        host.LoadBuildIndex(0);
        Stats first = host.Scene.Find("A")!.GetComponent<Gadget>()!.Stats!;
        host.World.Scenes.LoadScene("Two");
        // The requested scene change takes a step to happen; only then can object B be found.
        host.Step();
        Stats second = host.Scene.Find("B")!.GetComponent<Gadget>()!.Stats!;

        Assert.Same(first, second);
        Assert.Same(first, folder.Library.LoadAsset<Stats>("stats/Hero.asset.json"));
        Assert.Equal(("Hero", 30, "Root of all"), (first.Name, first.Health, first.Parent!.Name));
        Assert.Same(first, first.Parent.Parent); // assets may refer to each other in a ring
    }

    [Fact]
    public void A_clone_is_a_prepared_copy_with_its_own_entries_and_shared_assets()
    {
        using var folder = new ContentFolder();
        folder.Write("stats/Base.asset.json", """{ "$type": "Stats" }""");
        folder.Write("stats/Hero.asset.json", """{ "$type": "Stats", "Health": 30, "Parent": { "asset": "stats/Base.asset.json" }, "Steps": [ { "$type": "WaitStep", "Seconds": 2 } ] }""");
        Stats hero = folder.Library.LoadAsset<Stats>("stats/Hero.asset.json");

        // The clone has its own step list and step objects, but its parent is still the shared
        // asset. Setting 9 seconds and adding an entry on the copy must therefore leave the source
        // with one step of 2 seconds.
        Stats copy = DataAssets.Clone(hero);
        ((WaitStep)copy.Steps[0]!).Seconds = 9;
        copy.Steps.Add(null);

        Assert.NotSame(hero, copy);
        Assert.Equal(("Hero", 30), (copy.Name, copy.Health));
        Assert.Same(hero.Parent, copy.Parent);
        Assert.Equal(2f, ((WaitStep)hero.Steps[0]!).Seconds);
        Assert.Single(hero.Steps);
        // A clone comes from no file, so the library knows no path for it.
        Assert.Null(folder.Library.PathOf(copy));
    }

    [Fact]
    public void Asking_for_the_wrong_asset_type_or_a_broken_build_list_is_a_content_error()
    {
        using var folder = new ContentFolder();
        folder.Write("stats/Hero.asset.json", """{ "$type": "Stats" }""");
        // Of the four entries only the third is good: the first file does not exist, the second is
        // an asset and the fourth repeats the scene name of the third.
        folder.Write("build.json", """{ "scenes": ["scenes/Missing.scene.json", "stats/Hero.asset.json", "scenes/A.scene.json", "other/A.scene.json"] }""");
        folder.Scene("A", "").Write("other/A.scene.json", """{ "objects": [] }""");

        Assert.Throws<ContentException>(() => folder.Library.LoadAsset<TestAsset>("stats/Hero.asset.json"));
        var e = Assert.Throws<ContentException>(() => folder.Library.LoadBuildList());
        // One exception carries all the problems in list order, so loading does not stop at the
        // first bad entry.
        Assert.Equal(
            ["scene file 'scenes/Missing.scene.json' not found", "'stats/Hero.asset.json' is not a scene file (*.scene.json)", "two scenes in the build are named 'A'"],
            e.Errors.Select(x => x.Problem));
        // Places count from zero, so a repeated name is reported at the later of the two entries.
        Assert.Equal("$.scenes[3]", e.Errors[2].Place);
    }
}
