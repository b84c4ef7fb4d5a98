/*
 * Plays the shipped content headless, from the boot scene through a run and its fight into the
 * next level, then starts again from the same store to see the progress kept. Boot and Click are
 * shared with the other play-through tests. A host advances only when stepped, so input is set
 * first and then given frames to act. The game keeps its HUD and level numbers in statics, so the
 * classes share a collection that runs them one at a time.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Fight;
using GearRun.Game.Levels;
using GearRun.Game.Movement;

namespace GearRun.App.Tests;

/// <summary>The real content, played headless from the boot scene the way a player would.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class PlayThroughTests
{
    /// <summary>
    /// Empty arguments start the game at the boot scene, with no frame stepped yet. The caller owns
    /// the host and has to dispose it.
    /// </summary>
    internal static HeadlessHost Boot(MemoryPreferenceStore store)
    {
        var host = new HeadlessHost(preferences: new Preferences(store));
        string? problem = GameStart.Start(host.World, HostOptions.Parse([]), BuildList.Load(ContentFolder.Find(), demo: false, host.World));
        Assert.Null(problem);
        return host;
    }

    /// <summary>
    /// The press and the release each get a frame of their own; without a step between them the
    /// button would have no frame in which to see the pointer down.
    /// </summary>
    internal static void Click(HeadlessHost host, UiButton button)
    {
        Vector3 at = button.Rect.ScreenPosition;
        host.Press(new Vector2(at.X, at.Y));
        host.Step();
        host.Release();
        host.Step();
    }

    [Fact]
    public void From_the_boot_scene_a_run_reaches_the_fight_wins_it_by_tapping_and_continues_to_the_next_level()
    {
        var store = new MemoryPreferenceStore();
        using (HeadlessHost host = Boot(store))
        {
            Assert.Equal(LevelManagerV2.BootSceneName, host.Scene.Name);
            host.Step();
            Assert.Equal("Level1", host.Scene.Name);
            host.Step(30);

            RunnerCharacterControl runner = host.World.FindFirst<RunnerCharacterControl>()!;
            float startZ = runner.Transform.Position.Z;
            FXUIController hud = FXUIController.Instance!;
            // Strong enough for what it meets, in the lane that passes the hammer's post and crosses the gap's bridge.
            hud.ManagePlrHBar(1f);
            // The pointer stays down for the whole run and is released once the fight is reached.
            host.Press(new Vector2(540, 1400));
            host.Step(60);
            host.KeyDown(Key.RightArrow);
            // RunUntil gives up after the stated number of frames, and the text names what was
            // being waited for.
            host.RunUntil(() => runner.Transform.Position.X >= 3.2f, 120, "the runner in the right lane");
            host.KeyUp(Key.RightArrow);
            Assert.True(runner.StartTapped);

            LevelEndCharacterController fighter = host.World.FindFirst<LevelEndCharacterController>()!;
            host.RunUntil(() => !runner.IsSlideControllerActive, 60 * 40, "the runner to reach the fight at the end");
            // The slide controller being off doesn't prove the end was reached; the distance rules
            // out a run that stopped early.
            Assert.True(runner.Transform.Position.Z > startZ + 150f);
            host.Release();
            host.RunUntil(() => fighter.IsbattleStarted, 60 * 5, "the battle");
            // At most 40 taps, about 12 seconds at 0.3 s each. A lost fight doesn't set
            // IsLevelOver, so it uses up the taps and fails the assertion below.
            for (int tap = 0; tap < 40 && !hud.IsLevelOver; tap++)
            {
                host.Tap(new Vector2(540, 1200));
                host.Step(16); // a tap every 0.3 s
            }
            Assert.True(hud.IsLevelOver, "tapping wins the fight");

            UiButton next = host.World.FindFirst<FXUIController>()!.SceneObject.Transform.Find("ContinueButton")!.SceneObject.GetComponent<UiButton>()!;
            // The button is inactive when the fight ends, so the click has to wait until it is
            // shown.
            host.RunUntil(() => next.SceneObject.ActiveSelf, 200, "the continue button");
            Click(host, next);
            host.Step();

            Assert.Equal("Level2", host.Scene.Name);
            // The two stored numbers differ for the same level: Level2 goes with 2 and 3, here and
            // when it is opened directly.
            Assert.Equal(2, (int)store.Load()["curLevelNum"]);
            Assert.Equal(3, (int)store.Load()["curRealLevelNum"]);
            Assert.Equal(10, (int)store.Load()[FXUIController.CoinCountKey]);
        }

        // Starting the game again picks up where the player left off.
        using (HeadlessHost again = Boot(store))
        {
            again.Step(2);
            Assert.Equal("Level2", again.Scene.Name);
            Assert.Equal(2, LevelManagerV2.CurLevelNum);
        }
    }
}

/// <summary>
/// Covers the way in that skips the boot scene: --level 2 must set the static level numbers, the
/// HUD label and the stored progress by itself.
/// </summary>
[Collection(PlayThroughCollection.Name)]
public sealed class DirectLevelTests
{
    [Fact]
    public void A_level_opened_directly_runs_with_its_own_level_manager()
    {
        var store = new MemoryPreferenceStore();
        using var host = new HeadlessHost(preferences: new Preferences(store));
        Assert.Null(GameStart.Start(host.World, HostOptions.Parse(["--level", "2"]), BuildList.Load(ContentFolder.Find(), demo: false, host.World)));
        host.Step(3);
        Assert.Equal("Level2", host.Scene.Name);
        Assert.Equal((2, 3), (LevelManagerV2.CurLevelNum, LevelManagerV2.CurRealLevelNum));
        UiLabel level = FXUIController.Instance!.SceneObject.Transform.Find("LevelBox/LevelText")!.SceneObject.GetComponent<UiLabel>()!;
        Assert.Equal("LEVEL 2", level.Text);
        Assert.Equal(3, (int)store.Load()["curRealLevelNum"]);
    }
}

/// <summary>
/// The play-throughs run one at a time, after the other tests: those among them that count the bytes a frame
/// allocates saw a few kilobytes now and then when other play-throughs ran beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayThroughCollection
{
    /// <summary>
    /// Test classes join through this constant, since xUnit matches a class to its collection
    /// definition by the string.
    /// </summary>
    public const string Name = "Play-throughs";
}
