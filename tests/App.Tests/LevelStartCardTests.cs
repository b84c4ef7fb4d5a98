/*
 * Boots the game from stored progress, finds the level card while it is up, presses on it, and
 * then waits for it to go away. The checks depend on that order: the press must come while the
 * card still shows, to prove that it does not block the run.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Movement;

namespace GearRun.App.Tests;

[Collection(PlayThroughCollection.Name)]
public sealed class LevelStartCardTests
{
    [Fact]
    public void The_card_names_the_level_lets_a_tap_on_it_start_the_run_and_goes_away_by_itself()
    {
        var store = new MemoryPreferenceStore();
        // The stored numbers make the boot scene lead to Level2, so the card must read "LEVEL 2".
        store.Write(new Dictionary<string, object> { ["curLevelNum"] = 2, ["curRealLevelNum"] = 3, ["nextLevelNum"] = 3, ["nextRealLevelNum"] = 4 });
        using HeadlessHost host = PlayThroughTests.Boot(store);
        host.RunUntil(() => host.Scene.Name == "Level2", 10, "the stored level");
        host.Step(10);

        LevelStartCard card = host.World.FindFirst<LevelStartCard>()!;
        Transform box = card.SceneObject.Transform.Find("LevelCard")!;
        Assert.True(card.IsShowing);
        Assert.Equal("LEVEL 2", box.Find("CardText")!.SceneObject.GetComponent<UiLabel>()!.Text);

        RunnerCharacterControl runner = host.World.FindFirst<RunnerCharacterControl>()!;
        Vector3 onCard = box.SceneObject.GetComponent<UiRect>()!.ScreenPosition;
        host.Press(new Vector2(onCard.X, onCard.Y));
        host.Step(3);
        Assert.True(runner.StartTapped, "a press on the card reaches the run");
        host.Release();

        // ShowTime is turned into frames at 60 a second, with ten to spare: 2 seconds would allow
        // 130 frames.
        host.RunUntil(() => !card.IsShowing, (int)(card.ShowTime * 60f) + 10, "the card to go");
        Assert.Equal(Vector3.One, box.LocalScale);
    }
}
