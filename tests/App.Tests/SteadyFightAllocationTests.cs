using GearRun.Bots;
using GearRun.Engine;
using GearRun.Game.Fight;
using GearRun.Game.Movement;

namespace GearRun.App.Tests;

/// <summary>
/// The fight at the end of a shipped level, played headless by the scripted player: from the moment the runner steps
/// into the ring, through the walk to the fight position, the taps and the exchanges, to the level's result. A frame
/// that makes, begins, ends or moves something in the hierarchy (an exchange's routine, a hit effect, a part knocked
/// off) may allocate; a frame that only runs what is already there must not, as in the run before it.
/// </summary>
[Collection(PlayThroughCollection.Name)]
public sealed class SteadyFightAllocationTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void A_played_fight_allocates_nothing_in_frames_that_make_nothing(int level)
    {
        using var host = new HeadlessHost(preferences: new Preferences(new MemoryPreferenceStore()), seed: level);
        Assert.Null(GameStart.Start(host.World, HostOptions.Parse(["--level", level.ToString()]), BuildList.Load(ContentFolder.Find(), demo: false, host.World)));
        var player = new ScriptedPlayer(host);
        RunnerCharacterControl runner = host.World.FindFirst<RunnerCharacterControl>()!;
        for (int i = 0; !player.Holding && i < 600; i++) player.Step();
        for (int frame = 0; runner.IsSlideControllerActive && player.LevelsEnded == 0 && frame < 60 * 120; frame++)
            player.Step();
        Assert.True(!runner.IsSlideControllerActive && player.LevelsEnded == 0, "the run did not reach the fight");

        int tapped = 0;
        LevelEndCharacterController fighter = host.World.FindFirst<LevelEndCharacterController>()!;
        // The fight, from the ring to the result: the frame the player sees it won or lost ends it.
        (int steady, int making, string problems) = FrameCensus.Play(host, player, () => player.LevelsEnded == 0, "in the ring",
            () => { if (host.Input.IsPointerHeld(0) && fighter.IsbattleStarted) tapped++; });
        Assert.True(player.LevelsEnded == 1, "the fight did not end");
        Assert.True(tapped > 0, "the player never tapped in the fight");
        Assert.True(making < steady, $"{making} of {steady + making} frames made something; too few left to judge");
        Assert.True(problems.Length == 0, problems.ToString());
    }
}
