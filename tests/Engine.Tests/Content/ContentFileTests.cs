/*
 * Checks how content paths are resolved and files read. Each test fills a ContentFolder and, for
 * links, a second one that plays the outside, then loads through the folder's library, runs
 * ContentValidator over the root or asks ContentFile.RealPath directly. The tests create symbolic
 * links, so they need a system and an account that allow it.
 */
using System.Text;

namespace GearRun.Engine.Tests.Content;

/// <summary>What a content file may be: inside the folder where it really lies, of a sane size, with or without a byte-order mark.</summary>
public class ContentFileTests
{
    private const string Scene = "scenes/Level.scene.json";

    /// <summary>
    /// With two dollar signs a single brace is plain JSON and only {{statsPath}} is filled in.
    /// </summary>
    private static string Gadget(string statsPath)
        => $$"""{ "name": "A", "components": [ { "type": "Gadget", "settings": { "Stats": { "asset": "{{statsPath}}" } } } ] }""";

    [Fact]
    public void A_link_that_leads_out_of_the_folder_is_refused_by_the_game_and_the_check_and_one_inside_is_followed()
    {
        using var outside = new ContentFolder();
        outside.Write("Secret.asset.json", """{ "$type": "Stats", "Health": 99 }""");
        using var folder = new ContentFolder();
        folder.Write("stats/Hero.asset.json", """{ "$type": "Stats", "Health": 3 }""");
        Directory.CreateDirectory(Path.Combine(folder.Root, "stats/linked"));
        File.CreateSymbolicLink(Path.Combine(folder.Root, "stats/Leak.asset.json"), Path.Combine(outside.Root, "Secret.asset.json"));
        Directory.CreateSymbolicLink(Path.Combine(folder.Root, "stats/away"), outside.Root);
        // A relative target counts from the link's own folder, stats/linked, so this one leads to
        // stats/Hero.asset.json and stays inside.
        File.CreateSymbolicLink(Path.Combine(folder.Root, "stats/linked/Same.asset.json"), "../Hero.asset.json");
        // A folder that links back up must not be walked for ever.
        Directory.CreateSymbolicLink(Path.Combine(folder.Root, "stats/linked/up"), "../..");
        folder.Write("build.json", """{ "scenes": ["scenes/Level.scene.json"] }""");
        folder.Scene("Level", Gadget("stats/Hero.asset.json"));

        foreach (string path in new[] { "stats/Leak.asset.json", "stats/away/Secret.asset.json" })
        {
            ContentError error = Assert.Single(Assert.Throws<ContentException>(() => folder.Library.LoadAsset(path)).Errors);
            // The error names the path that was asked for, not the place the link leads to.
            Assert.Equal(path, error.File);
            Assert.Contains("outside the content folder", error.Problem);
        }
        Assert.Equal(3, folder.Library.LoadAsset<Stats>("stats/linked/Same.asset.json").Health);

        IReadOnlyList<ContentError> problems = ContentValidator.Check(folder.Root, ContentFolder.Registry, out int files);
        // Only the linked file is listed. The check does not walk into linked folders, so the
        // secret under stats/away goes unreported here, while loading it by path is refused above.
        ContentError listed = Assert.Single(problems);
        Assert.Equal("stats/Leak.asset.json", listed.File);
        Assert.Contains("outside the content folder", listed.Problem);
        Assert.Equal(5, files); // build, scene, Hero, Leak, linked/Same: not the linked folders
        // The digest has to come to an end as well, with the link back up in place.
        Assert.Equal(16, ContentDigest.Of(folder.Root).Length);
    }

    [Fact]
    public void A_file_over_the_limit_is_refused_in_one_line_and_a_byte_order_mark_is_read_past()
    {
        using var folder = new ContentFolder();
        // The filler alone is as long as the limit, so the JSON around it takes the file just
        // past. That is why the message gives 8 MB for both the size and the limit.
        folder.Write("stats/Big.asset.json", "{ \"$type\": \"Stats\", \"Name\": \"" + new string('x', (int)ContentFile.MaxBytes) + "\" }");
        File.WriteAllBytes(Path.Combine(folder.Root, "stats/Marked.asset.json"),
            [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{ "$type": "Stats", "Health": 4 }""")]);

        ContentError error = Assert.Single(Assert.Throws<ContentException>(() => folder.Library.LoadAsset("stats/Big.asset.json")).Errors);
        Assert.Equal(("stats/Big.asset.json", "$", "file is 8 MB; a content file may hold at most 8 MB"), (error.File, error.Place, error.Problem));
        Assert.Equal(4, folder.Library.LoadAsset<Stats>("stats/Marked.asset.json").Health);
    }

    [Fact]
    public void Folders_looked_up_once_for_a_whole_load_lead_where_a_path_looked_up_part_by_part_does()
    {
        using var outside = new ContentFolder();
        outside.Write("deep/Secret.asset.json", "{}");
        using var folder = new ContentFolder();
        folder.Write("stats/Hero.asset.json", "{}");
        Directory.CreateDirectory(Path.Combine(folder.Root, "stats/linked"));
        Directory.CreateSymbolicLink(Path.Combine(folder.Root, "stats/away"), outside.Root);
        // From stats/linked, "../.." is the content root, so stats/linked/up/stats/Hero.asset.json
        // is stats/Hero.asset.json again, and the path can go round more than once.
        Directory.CreateSymbolicLink(Path.Combine(folder.Root, "stats/linked/up"), "../..");
        // A link to itself never reaches a real folder, so paths through it resolve to null.
        Directory.CreateSymbolicLink(Path.Combine(folder.Root, "stats/loop"), "loop");
        File.CreateSymbolicLink(Path.Combine(folder.Root, "stats/linked/Same.asset.json"), "../Hero.asset.json");
        string[] paths =
        [
            "stats/Hero.asset.json", "stats/linked/Same.asset.json", "stats/linked/up/stats/Hero.asset.json",
            "stats/linked/up/stats/linked/up/stats/linked/Same.asset.json", "stats/away/deep/Secret.asset.json",
            "stats/away/deep/Missing.asset.json", "stats/missing/Hero.asset.json", "stats/loop/Hero.asset.json",
            "stats/linked/../Hero.asset.json", "stats/linked/up/stats/away/deep/Secret.asset.json",
        ];
        // Folders resolved for one path are reused for the next, so the list runs in both
        // directions, each with a fresh cache: the answer must not depend on which path came
        // first.
        foreach (string[] order in new[] { paths, paths.Reverse().ToArray() })
        {
            var folders = new ContentFile.RealFolders();
            foreach (string path in order)
            {
                string full = Path.Combine(folder.Root, path);
                // The call without a cache is the reference, for paths that resolve to null as
                // well.
                Assert.Equal(ContentFile.RealPath(full), ContentFile.RealPath(full, folders));
            }
        }
        // The last path goes up to the root by one link and out by another, and must end at the
        // file in the outside folder. RealPath only says where a path leads; it does not refuse
        // it.
        Assert.Equal(Path.Combine(outside.Root, "deep/Secret.asset.json"), ContentFile.RealPath(Path.Combine(folder.Root, paths[^1])));
        Assert.Null(ContentFile.RealPath(Path.Combine(folder.Root, "stats/loop/Hero.asset.json")));
    }
}
