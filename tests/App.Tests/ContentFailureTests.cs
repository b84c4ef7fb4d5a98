/*
 * Breaks one file in a private copy of the shipped content and starts a headless world from that
 * copy. A fault met while starting must come back as a refusal with exit code 1 and a single line,
 * whether TryStart finds it or AfterFirstFrame does. A fault met later, when the next level is
 * due, must leave the current level running and write one line to the output.
 */
using GearRun.Bots;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Tests.Shared.Content;

namespace GearRun.App.Tests;

/// <summary>The shipped content with one file broken: refused at start with the loader's line, kept going in play.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class ContentFailureTests : IDisposable
{
    /// <summary>
    /// Well-formed JSON with a value the loader refuses, so the message points to a place in the
    /// document, $.objects[0].layer. Broken syntax, as in the build.json row, is reported by line
    /// instead.
    /// </summary>
    private const string BadLayer = "{ \"objects\": [ { \"name\": \"Track\", \"layer\": 40 } ] }";

    private readonly ContentCopy _content = new(ContentFolder.Find()!);
    private readonly HeadlessHost _host = new(preferences: new Preferences(new MemoryPreferenceStore()), rethrowExceptions: false);

    public void Dispose()
    {
        // The host goes before the folder its world loads content from.
        _host.Dispose();
        _content.Dispose();
    }

    [Theory]
    [InlineData("settings.json", "{ \"FixedStep\": \"fast\" }", "settings.json: $.FixedStep")]
    [InlineData("build.json", "{ \"scenes\": [", "build.json: line")]
    [InlineData("scenes/InitialScene.scene.json", BadLayer, "InitialScene.scene.json: $.objects[0].layer")]
    [InlineData("scenes/Level1.scene.json", BadLayer, "Level1.scene.json: $.objects[0].layer")]
    public void Content_that_does_not_load_at_start_ends_the_run_with_exit_1_and_the_loaders_line(string file, string text, string names)
    {
        _content.Write(file, text);
        var output = new StringWriter();

        // Level1 is the level the boot scene loads in the first frame: still part of starting.
        var refused = GameStart.TryStart(_host.World, HostOptions.Parse([]), _content.Root);
        if (refused == null)
        {
            // The order matters: AfterFirstFrame can only report a failed level load once a frame
            // has been stepped.
            _host.Step();
            refused = GameStart.AfterFirstFrame(_host.World, output);
        }

        Assert.NotNull(refused);
        Assert.Equal(1, refused.Value.Code);
        Assert.Contains(names, refused.Value.Text);
        Assert.DoesNotContain('\n', refused.Value.Text);
        // " at GearRun" is how a stack trace line would show up in the text.
        Assert.DoesNotContain(" at GearRun", refused.Value.Text);
    }

    [Fact]
    public void A_level_that_fails_to_load_in_play_is_one_line_and_the_player_keeps_the_level_they_had()
    {
        _content.Write("scenes/Level2.scene.json", BadLayer);
        var output = new StringWriter();
        Assert.Null(GameStart.TryStart(_host.World, HostOptions.Parse([]), _content.Root));
        _host.Step();
        Assert.Null(GameStart.AfterFirstFrame(_host.World, output));
        var player = new ScriptedPlayer(_host);

        // Ends as soon as the load of Level2 fails; the limit of 3600 frames keeps a player who
        // never gets there from looping forever.
        for (int frame = 0; frame < 60 * 60 && _host.World.Scenes.LoadError == null; frame++) player.Step();
        Assert.Equal(1, player.LevelsEnded); // won Level1 and pressed continue
        // Thirty more frames show that the world still runs after the failure, and would expose a
        // message repeated every frame to the single-line check below.
        _host.Step(30);

        Assert.Equal("Level1", _host.Scene.Name);
        Assert.NotNull(FXUIController.Instance);
        Assert.Contains("\"Level2\" could not be loaded, the current level goes on: scenes/Level2.scene.json: $.objects[0].layer", output.ToString());
        Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
