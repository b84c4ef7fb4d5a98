using GearRun.App;
using GearRun.Bots;
using GearRun.Engine;
using Xunit.Abstractions;

namespace GearRun.Campaigns.Tests;

/// <summary>Level after level in one process, the way a long session plays: nothing may pile up.</summary>
[Collection(CampaignCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int ReferenceLevel = 10;
    private const int FramesPerLevelLimit = 60 * 120;

    [Fact]
    public void Levels_played_back_to_back_keep_memory_and_every_engine_count_flat()
    {
        int levels = Campaign.Size(ci: 50, full: 1000);
        var store = new MemoryPreferenceStore();
        using var host = new HeadlessHost(preferences: new Preferences(store), seed: 25, rethrowExceptions: true);
        Assert.Null(GameStart.TryStart(host.World, HostOptions.Parse([]), ContentFolder.Find()));
        var player = new ScriptedPlayer(host);

        // Counts are taken on the first frame of each level, when it has just been built and nothing has run
        // yet; levels differ, so each is held to what the same scene held at the reference level or after it.
        var reference = new Dictionary<string, WorldCensus>();
        string? referenceScene = null;
        long referenceMemory = 0, highestMemory = 0;
        int frames = 0, seen = 0, referenceAt = 0;
        var played = new HashSet<string>();
        int levelScenes = host.World.Scenes.SceneCountInBuild - 1; // all but the boot scene
        while (player.LevelsStarted < levels)
        {
            player.Step();
            Assert.True(++frames < FramesPerLevelLimit * levels, $"the run stalled after {player.LevelsStarted} levels");
            if (player.LevelsStarted == seen) continue;
            seen = player.LevelsStarted;
            // The world's stand-in analytics keeps every event it is told for tests to read: not the game's memory.
            host.World.GetSystem<SdkServices>().Memory.Forget();
            string scene = host.Scene.Name;
            // The first round through the build fills what is kept by design (the content library's templates, and
            // buffers growing to what the busiest level needs): measure from the first level after every level of the
            // build has been played through once.
            bool warm = played.Count == levelScenes;
            played.Add(scene);
            if (seen < ReferenceLevel || !warm) continue;

            WorldCensus census = WorldCensus.Take(host.World);
            if (referenceScene == null)
            {
                referenceScene = scene;
                referenceAt = seen;
                referenceMemory = SettledMemory();
            }
            else if (scene == referenceScene)
            {
                highestMemory = Math.Max(highestMemory, SettledMemory());
            }
            if (seen < referenceAt + levelScenes) reference.TryAdd(scene, census);
            else if (reference.TryGetValue(scene, out WorldCensus first))
                Assert.True(census == first, $"level {seen} ({scene}) holds {census}, where level {referenceAt}+ held {first}");
        }

        double growth = (double)highestMemory / referenceMemory - 1.0;
        output.WriteLine($"{levels} levels ({player.LevelsWon} won) in {frames} frames; managed memory at level {referenceAt}: "
                         + $"{referenceMemory / 1024} KiB, highest after it: {highestMemory / 1024} KiB ({growth:+0.0%;-0.0%})");
        Assert.True(growth < 0.05, $"managed memory grew {growth:P1} from level {referenceAt} ({referenceMemory} to {highestMemory} bytes)");
    }

    private static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
