using GearRun.Bots;
using GearRun.Engine;
using GearRun.Game.Movement;

namespace GearRun.App.Tests;

/// <summary>
/// A shipped level run headless by the scripted player, from the start to the level's end, counting the bytes each
/// frame allocates on the main thread. A frame that makes, begins, ends or moves something in the hierarchy (an
/// object, a routine, a tween, a delayed call, an item put on a bone: a pickup's flight) may allocate; a frame that
/// only runs what is already there must not, or a long run feeds the collector a little each frame until it stalls one.
/// </summary>
[Collection(PlayThroughCollection.Name)]
public sealed class SteadyFrameAllocationTests
{
    private const int SettleFrames = 30;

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
    public void A_played_level_allocates_nothing_in_frames_that_make_nothing(int level)
    {
        using var host = new HeadlessHost(preferences: new Preferences(new MemoryPreferenceStore()), seed: level);
        Assert.Null(GameStart.Start(host.World, HostOptions.Parse(["--level", level.ToString()]), BuildList.Load(ContentFolder.Find(), demo: false, host.World)));
        var player = new ScriptedPlayer(host);
        for (int i = 0; !player.Holding && i < 600; i++) player.Step();
        for (int i = 0; i < SettleFrames; i++) player.Step();

        RunnerCharacterControl runner = host.World.FindFirst<RunnerCharacterControl>()!;
        // The run, from the start to the level's end, where the runner stops running and the fight begins.
        (int steady, int making, string problems) = FrameCensus.Play(host, player,
            () => runner.IsSlideControllerActive && player.LevelsEnded == 0, "after the start");
        Assert.True(!runner.IsSlideControllerActive, "the run did not reach the level's end");
        Assert.True(making < steady, $"{making} of {steady + making} frames made something; too few left to judge");
        Assert.True(problems.Length == 0, problems.ToString());
    }
}
