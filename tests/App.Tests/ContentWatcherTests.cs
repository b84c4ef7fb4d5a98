/*
 * Each test writes a file into the copied content, tells the watcher with Notice, and calls Poll
 * with a time of its own choosing, so no test waits on a real clock. Poll's outcome says what the
 * watcher did, and a host step then lets a reload take effect. The constructor leaves level 1
 * running, and its path and shipped text are the base from which the tests make edited versions.
 * Errors are read from the watcher's Problems and from the world's ErrorBanner.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using GearRun.Engine;

namespace GearRun.App.Tests;

/// <summary>The watcher's logic on a copy of the real content, driven by hand: notices, then polls at chosen times.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class ContentWatcherTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("gearrun-watch-").FullName;
    private readonly HeadlessHost _host = new(rethrowExceptions: false);
    private readonly ContentWatcher _watcher;
    private readonly string _level;
    private readonly string _shippedLevel;

    /// <summary>
    /// The order matters: the copy must be complete before the build list is loaded from it, and
    /// the level must be running before its path can be looked up.
    /// </summary>
    public ContentWatcherTests()
    {
        string shipped = ContentFolder.Find()!;
        foreach (string file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(_content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Assert.Null(GameStart.Start(_host.World, HostOptions.Parse(["--level", "1"]), BuildList.Load(_content, demo: false, _host.World)));
        _host.Step(5);
        // The running scene's build index leads back to its build list entry, whose Path is
        // relative to the content folder, the form Notice is given.
        _level = ((ContentScene)_host.World.Scenes.BuildList[_host.Scene.BuildIndex]).Path;
        _shippedLevel = File.ReadAllText(Path.Combine(_content, _level));
        _watcher = new ContentWatcher(_content, _host.World, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies()), TextWriter.Null);
    }

    /// <summary>
    /// The watcher and the host are disposed before the folder they work on is deleted.
    /// </summary>
    public void Dispose()
    {
        _watcher.Dispose();
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    private ErrorBanner Banner => _host.World.GetSystem<ErrorBanner>();

    /// <summary>The running level's shipped file with one more object at the top.</summary>
    private string LevelWith(string extraObject)
    {
        // Starts from the shipped text on each call, so extra objects do not add up: a level saved
        // with "Sign" no longer has the "Signpost" of an earlier save.
        JsonNode level = JsonNode.Parse(_shippedLevel, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        level["objects"]!.AsArray().Add(JsonNode.Parse(extraObject));
        return level.ToJsonString();
    }

    /// <summary>
    /// Writes before giving notice, so the new text is already on disk when a later poll reads the
    /// file.
    /// </summary>
    private void Save(string text, double at)
    {
        File.WriteAllText(Path.Combine(_content, _level), text);
        _watcher.Notice(_level, at);
    }

    [Fact]
    public void A_valid_save_restarts_the_level_with_it_and_an_invalid_one_keeps_the_level_and_shows_where_it_is_wrong()
    {
        Save(LevelWith("""{ "name": "Signpost" }"""), at: 10.0);
        // A poll 0.1 after the notice is too early and only waits; at 0.4 the file is read and
        // reloaded.
        Assert.Equal(ContentWatcher.Outcome.Waiting, _watcher.Poll(10.1));
        Assert.Equal(ContentWatcher.Outcome.Reloaded, _watcher.Poll(10.4));
        // Reloaded only means the restart was asked for; the new scene is looked at after a step.
        _host.Step();
        Assert.NotNull(_host.Scene.Find("Signpost"));
        Scene running = _host.Scene;

        Save(LevelWith("""{ "name": "Sign", "components": [ { "type": "NoSuchThing" } ] }"""), at: 20.0);
        // The first failed try, 0.4 after the notice, still answers Waiting because the file may
        // be half written. The poll 1.0 after the notice fails again and is the one that refuses
        // and shows the banner.
        Assert.Equal(ContentWatcher.Outcome.Waiting, _watcher.Poll(20.4)); // tried once, quietly
        Assert.False(Banner.IsShowing);
        Assert.Equal(ContentWatcher.Outcome.Refused, _watcher.Poll(21.0));
        _host.Step(3);
        // The very same scene object must still run, not an equal one loaded again.
        Assert.Same(running, _host.Scene);
        Assert.NotNull(_host.Scene.Find("Signpost"));
        string shown = string.Join("\n", Banner.Messages[0].Lines);
        Assert.Contains($"{_level}: $.objects[", shown);
        Assert.Contains(".components[0].type: unknown type 'NoSuchThing'", shown);
        // A refused file is not tried again on later polls without a new notice.
        Assert.Equal(ContentWatcher.Outcome.Idle, _watcher.Poll(30.0)); // shown until the file changes again

        Save(LevelWith("""{ "name": "Sign" }"""), at: 40.0);
        Assert.Equal(ContentWatcher.Outcome.Reloaded, _watcher.Poll(40.5));
        Assert.False(Banner.IsShowing);
        _host.Step();
        Assert.NotNull(_host.Scene.Find("Sign"));
        // The shipped level has no Signpost, so its absence shows that the new file replaced the
        // earlier edit.
        Assert.Null(_host.Scene.Find("Signpost"));
    }

    [Fact]
    public void A_file_caught_half_written_is_tried_again_and_never_shown_once_the_editor_finishes()
    {
        string whole = LevelWith("""{ "name": "Signpost" }""");
        // Half of the JSON text cannot parse, as when a poll falls in the middle of an editor's
        // write.
        Save(whole[..(whole.Length / 2)], at: 10.0);
        Assert.Equal(ContentWatcher.Outcome.Waiting, _watcher.Poll(10.4));
        // The failed try is already recorded in Problems, although the outcome is Waiting and no
        // banner is up.
        Assert.NotEmpty(_watcher.Problems);

        File.WriteAllText(Path.Combine(_content, _level), whole); // the rest lands, with no notice of its own
        // Only 0.1 after the failed try, the watcher does not read again yet; at 11.0 it retries
        // by itself and finds the whole file.
        Assert.Equal(ContentWatcher.Outcome.Waiting, _watcher.Poll(10.5));
        Assert.Equal(ContentWatcher.Outcome.Reloaded, _watcher.Poll(11.0));
        Assert.False(Banner.IsShowing);
        _host.Step();
        Assert.NotNull(_host.Scene.Find("Signpost"));

        // Left half-written, it is shown, and the game goes on.
        Save(whole[..(whole.Length / 3)], at: 20.0);
        // This is the quiet first try; without it the poll at 21.0 would itself be the first.
        _watcher.Poll(20.4);
        Assert.Equal(ContentWatcher.Outcome.Refused, _watcher.Poll(21.0));
        Assert.Contains(_level, Banner.Messages[0].Lines[0]);
        _host.Step(3);
        Assert.NotNull(_host.Scene.Find("Signpost"));
    }

    [Fact]
    public void A_saved_material_changes_in_place_and_the_level_runs_on()
    {
        var renderers = new List<Renderer>();
        _host.World.FindAll(renderers);
        ContentLibrary library = ((ContentScene)_host.World.Scenes.BuildList[_host.Scene.BuildIndex]).Library;
        // Takes a material that is in use and that the library can trace to a file, since one
        // without a path could not be edited on disk.
        MaterialAsset material = renderers.Select(r => r.SharedMaterial).First(m => m != null && library.PathOf(m) != null)!;
        string file = library.PathOf(material)!;
        Scene running = _host.Scene;

        File.WriteAllText(Path.Combine(_content, file), """{ "$type": "MaterialAsset", "Colour": [1, 0, 0] }""");
        _watcher.Notice(file, 10.0);
        Assert.Equal(ContentWatcher.Outcome.Swapped, _watcher.Poll(10.5));
        _host.Step();
        Assert.Same(running, _host.Scene);
        // The reference was taken before the save, so the new colour proves that the object itself
        // was changed. The file gives three numbers and alpha comes out as 1.
        Assert.Equal(new Colour(1, 0, 0, 1), material.Colour);
    }

    [Fact]
    public void A_hud_saved_without_its_restart_button_still_reloads_and_says_what_it_lost()
    {
        string hud = Path.Combine(_content, "templates", "Hud.template.json");
        string text = File.ReadAllText(hud);
        int at = text.IndexOf("\"_RestartButton\"", StringComparison.Ordinal);
        Assert.True(at > 0, "the HUD template wires its restart button");
        // Cuts from the key to the end of its line, which removes the reference while the rest of
        // the template still loads.
        File.WriteAllText(hud, text[..at] + text[(text.IndexOf('\n', at) + 1)..]);
        _watcher.Notice("templates/Hud.template.json", 10.0);

        Assert.Equal(ContentWatcher.Outcome.Reloaded, _watcher.Poll(10.5));
        // A reload can succeed and still leave a problem: this one counts as an error, not a
        // warning, yet does not stop the level from restarting.
        ContentError lost = Assert.Single(_watcher.Problems);
        Assert.False(lost.IsWarning);
        // The error names the level, not the template that was edited. Place is compared from its
        // first '(' on, so the object path before it may change without failing the test.
        Assert.Equal((_level, "(FXUIController)._RestartButton"), (lost.File, lost.Place[lost.Place.IndexOf('(')..]));
        Assert.Contains("a lost level cannot be restarted", Banner.Messages[0].Lines[0]);
    }

    [Fact]
    public void A_broken_file_stays_on_the_banner_through_saves_of_other_files_until_it_is_fixed()
    {
        // Picks a scene other than the running one, so the broken file is not the level being
        // played.
        string other = ((ContentScene)_host.World.Scenes.BuildList.Last(s => s is ContentScene c && c.Path != _level)).Path;
        string otherText = File.ReadAllText(Path.Combine(_content, other));
        File.WriteAllText(Path.Combine(_content, other), "{ \"objects\": [ { \"name\": 3 } ] }");
        _watcher.Notice(other, 10.0);
        _watcher.Poll(10.4);
        Assert.Equal(ContentWatcher.Outcome.Refused, _watcher.Poll(11.0));

        Save(LevelWith("""{ "name": "Signpost" }"""), at: 20.0);
        _watcher.Poll(20.4);
        // The level just saved is valid, but the other file is still broken, so the outcome stays
        // Refused and the banner goes on naming that file.
        Assert.Equal(ContentWatcher.Outcome.Refused, _watcher.Poll(21.0));
        Assert.Contains(other, Banner.Messages[0].Lines[0]);

        File.WriteAllText(Path.Combine(_content, other), otherText);
        _watcher.Notice(other, 30.0);
        // Fixing the other file is enough to reload, at the first try and with no new save of the
        // level.
        Assert.Equal(ContentWatcher.Outcome.Reloaded, _watcher.Poll(30.5));
        Assert.False(Banner.IsShowing);
    }
}
