/*
 * Takes one needed object out of Level1 in a copy of the content, then asks two judges about the
 * result: the content validator and the game's own start. Both must refuse the level, and the
 * game's text must contain the validator's first line. The last test covers the limits of the
 * rule: the boot scene needs less than a level, and a folder without a build list is not held to
 * it.
 */
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Tests.Shared.Content;

namespace GearRun.App.Tests;

/// <summary>
/// A shipped level with one of the pieces its start relies on taken out: the content check names what is missing,
/// and the game refuses the level with that same line instead of starting it with errors and calling it played.
/// </summary>
[Collection(PlayThroughCollection.Name)]
public sealed class LevelNeedsTests : IDisposable
{
    /// <summary>
    /// Used both as the file to edit and as the file name each reported problem must carry.
    /// </summary>
    private const string Level = "scenes/Level1.scene.json";

    private readonly ContentCopy _content = new(ContentFolder.Find()!);
    private readonly HeadlessHost _host = new(preferences: new Preferences(new MemoryPreferenceStore()), rethrowExceptions: false);

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The first value picks out the line of the scene file that places the piece; the second is
    /// how the matching problem begins.
    /// </summary>
    [Theory]
    [InlineData("\"name\": \"LevelManager\"", "the level has no level manager: an object with a LevelManagerV2 component")]
    [InlineData("templates/level/Camera.template.json", "the level has no camera")]
    [InlineData("templates/Hud.template.json", "the level has no HUD")]
    [InlineData("templates/Player.template.json", "the level has no player's runner")]
    [InlineData("templates/fight/Arena.template.json", "the level has no level end")]
    public void A_level_without_a_piece_its_start_needs_is_named_by_the_check_and_refused_by_the_game(string line, string missing)
    {
        string[] lines = _content.Read(Level).Split('\n');
        // Exactly one line may match. The removal works on whole lines and relies on each piece
        // standing on a line of its own, so splitting such an object over several lines in Level1
        // would break this test.
        Assert.Single(lines, l => l.Contains(line));
        _content.Write(Level, string.Join('\n', lines.Where(l => !l.Contains(line)))); // a trailing comma is allowed

        IReadOnlyList<ContentError> problems = ContentValidator.Check(_content.Root, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies()), out _);
        // A missing object has no place of its own in the file, so the problem is laid at "$", the
        // root of the document.
        Assert.All(problems, p => Assert.Equal((Level, "$"), (p.File, p.Place)));
        Assert.Contains(problems, p => p.Problem.StartsWith(missing));

        var refused = GameStart.TryStart(_host.World, HostOptions.Parse(["--level", "1"]), _content.Root);
        Assert.NotNull(refused);
        Assert.Equal(1, refused.Value.Code);
        // Removing one piece may raise several problems; the game's single line has to contain the
        // first.
        Assert.Contains(problems[0].ToString(), refused.Value.Text);
        Assert.DoesNotContain('\n', refused.Value.Text);
    }

    [Fact]
    public void The_boot_scene_needs_only_its_level_manager_and_a_folder_without_a_build_list_is_not_the_games()
    {
        var registry = ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies());
        // The check is found through the project's assemblies. Were it not registered, the empty
        // result on the next line would prove nothing.
        Assert.Contains(registry.SceneChecks, c => c is LevelSceneCheck);
        // The untouched copy has no problems, so the one found below comes from the edit alone.
        Assert.Empty(ContentValidator.Check(_content.Root, registry, out _));

        _content.Write("scenes/InitialScene.scene.json", """{ "objects": [ { "name": "Empty" } ] }""");
        // A scene with nothing useful in it yields one problem here, because only the level
        // manager is asked of the boot scene; an empty level yields six.
        ContentError problem = Assert.Single(ContentValidator.Check(_content.Root, registry, out _));
        Assert.Equal("scenes/InitialScene.scene.json", problem.File);
        Assert.StartsWith("the level has no level manager", problem.Problem);

        // With the build list gone, the same scene that was just refused loads without complaint.
        File.Delete(Path.Combine(_content.Root, ContentLibrary.BuildFile));
        var library = new ContentLibrary(_content.Root, registry);
        using var host = new HeadlessHost();
        host.Load(library.Scene("scenes/InitialScene.scene.json"));
        Assert.Equal("InitialScene", host.Scene.Name);
    }
}
