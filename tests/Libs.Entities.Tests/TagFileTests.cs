/*
 * Checks that tags read from JSON files end up linked to their ancestors. The three files form a
 * chain, item over armour over helmet, in which each tag names only its child, so the upward links
 * asserted at the end must come from loading. xUnit builds a new instance for each test, so each
 * run gets its own temporary directory, which Dispose deletes with its contents.
 */
using GearRun.Engine;

namespace GearRun.Libs.Entities.Tests;

public sealed class TagFileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("gearrun-tags").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Tags_read_from_files_know_their_ancestors_once_loaded()
    {
        Directory.CreateDirectory(Path.Combine(_root, "tags"));
        File.WriteAllText(Path.Combine(_root, "tags/Item.asset.json"),
            """{ "$type": "OrbEntityTag", "tagName": "item", "childTags": [ { "asset": "tags/Armour.asset.json" } ] }""");
        File.WriteAllText(Path.Combine(_root, "tags/Armour.asset.json"),
            """{ "$type": "OrbEntityTag", "tagName": "armour", "childTags": [ { "asset": "tags/Helmet.asset.json" } ] }""");
        File.WriteAllText(Path.Combine(_root, "tags/Helmet.asset.json"), """{ "$type": "OrbEntityTag", "tagName": "helmet" }""");
        var library = new ContentLibrary(_root, ContentRegistry.FromAssemblies(typeof(OrbEntityTag).Assembly));

        OrbEntityTag item = library.LoadAsset<OrbEntityTag>("tags/Item.asset.json");
        // Helmet's file names no parent: its links come from loading item, whose childTags lead
        // down through armour. The checks also need the library to hand out one shared instance
        // per path.
        OrbEntityTag helmet = library.LoadAsset<OrbEntityTag>("tags/Helmet.asset.json");

        Assert.Same(item, helmet.ParentTag!.ParentTag);
        Assert.Contains(item, helmet.ParentTree);
        Assert.Contains(helmet.ParentTag, helmet.ParentTree);
    }
}
