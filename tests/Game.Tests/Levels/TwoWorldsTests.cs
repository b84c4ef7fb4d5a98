using GearRun.Engine;
using GearRun.Game.Analytics;
using GearRun.Game.Levels;

namespace GearRun.Game.Tests.Levels;

/// <summary>The game's one-of-a-kind components are kept by their world, as the libraries keep theirs.</summary>
public class TwoWorldsTests
{
    [Fact]
    public void Two_worlds_in_one_process_each_keep_their_own_HUD_level_manager_and_SDK_manager()
    {
        using HeadlessHost first = ShippedLevels.Load(1);
        (FXUIController Hud, LevelManagerV2 Levels, SDKManager Sdk) a = Own(first);
        using HeadlessHost second = ShippedLevels.Load(2);
        (FXUIController Hud, LevelManagerV2 Levels, SDKManager Sdk) b = Own(second);

        Assert.NotSame(a.Hud, b.Hud);
        Assert.NotSame(a.Levels, b.Levels);
        Assert.NotSame(a.Sdk, b.Sdk);
        // Loading the second world took nothing from the first: stepped again, it still sees its own.
        Assert.Equal(a, Own(first));
        Assert.Equal(b, Own(second));

        // A level won in one world leaves the other running, and each SDK manager reported to its own world.
        first.World.MakeCurrent();
        a.Hud.DeclareLevelOver();
        first.Step(2);
        second.Step(2);
        Assert.True(a.Hud.IsLevelOver);
        Assert.False(b.Hud.IsLevelOver);
        foreach (HeadlessHost host in new[] { first, second })
            Assert.Contains("progression initialise", host.World.GetSystem<SdkServices>().Memory.Calls);
    }

    /// <summary>What <c>Instance</c> gives while <paramref name="host"/>'s world is the one being stepped.</summary>
    private static (FXUIController, LevelManagerV2, SDKManager) Own(HeadlessHost host)
    {
        host.Step();
        (FXUIController, LevelManagerV2, SDKManager) own = (FXUIController.Instance!, LevelManagerV2.Instance, SDKManager.Instance);
        Assert.All(new Component[] { own.Item1, own.Item2, own.Item3 }, c => Assert.Same(host.World, c.World));
        return own;
    }
}
