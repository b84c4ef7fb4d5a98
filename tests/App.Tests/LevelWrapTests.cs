/*
 * Plays the shipped content headless from a saved game that stands on the last level, and checks
 * where the continue button leads. The test fills a preference store, boots a host on it through
 * PlayThroughTests.Boot, then declares two levels won in turn and compares scene, label and stored
 * numbers after each click. The HUD is reached through the static FXUIController.Instance, so the
 * class belongs to the collection that is kept from running in parallel.
 */
using GearRun.Engine;
using GearRun.Game.Levels;

namespace GearRun.App.Tests;

/// <summary>The real build, played past its last level: the progression starts again at the first level.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class LevelWrapTests
{
    [Fact]
    public void After_the_last_level_the_first_comes_round_again_and_the_shown_number_keeps_counting()
    {
        var library = new ContentLibrary(ContentFolder.Find()!, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies()));
        int levels = library.LoadBuildList().Count - 1; // all but the boot scene
        var store = new MemoryPreferenceStore();
        // With 10 levels this stores 10, 11, 11 and 12. The real number is the scene's build index
        // plus one and the boot scene takes a place in the list, so before the wrap it runs one
        // ahead of the shown number.
        store.Write(new Dictionary<string, object>
        {
            ["curLevelNum"] = levels, ["curRealLevelNum"] = levels + 1, ["nextLevelNum"] = levels + 1, ["nextRealLevelNum"] = levels + 2,
        });

        using HeadlessHost host = PlayThroughTests.Boot(store);
        host.Step(2);
        Assert.Equal($"Level{levels}", host.Scene.Name);
        Assert.Equal("LEVEL " + levels, LevelText());

        foreach ((string scene, int shown) in new[] { ("Level1", levels + 1), ("Level2", levels + 2) })
        {
            // Won, however it was won: the continue button takes the player on.
            FXUIController.Instance!.DeclareLevelOver();
            UiButton next = FXUIController.Instance.SceneObject.Transform.Find("ContinueButton")!.SceneObject.GetComponent<UiButton>()!;
            host.RunUntil(() => next.SceneObject.ActiveSelf, 200, "the continue button");
            PlayThroughTests.Click(host, next);
            host.Step(2);

            Assert.Equal(scene, host.Scene.Name);
            Assert.Equal("LEVEL " + shown, LevelText());
            IReadOnlyDictionary<string, object> stored = store.Load();
            Assert.Equal(shown, (int)stored["curLevelNum"]);
            Assert.Equal(host.World.Scenes.ActiveScene.BuildIndex + 1, (int)stored["curRealLevelNum"]);
        }
    }

    private static string LevelText() =>
        FXUIController.Instance!.SceneObject.Transform.Find("LevelBox/LevelText")!.SceneObject.GetComponent<UiLabel>()!.Text;
}
