/*
 * Plays three levels in a headless host with the outbox writing to a temporary database, then
 * checks the funnel read back from that file. End drives each level to its outcome and through the
 * button that follows; the host and the analytics are closed before LevelFunnel.Read opens the
 * file.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Outbox;

namespace GearRun.App.Tests;

/// <summary>The real content played from the boot scene with the outbox the host wires in.</summary>
[Collection(PlayThroughCollection.Name)]
public sealed class AnalyticsPlayThroughTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gearrun-analytics-").FullName;

    /// <summary>
    /// Recursive, because write-ahead logging can leave further files beside the database.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Ends the level with the debug key, waits for the HUD's button and presses it.</summary>
    private static void End(HeadlessHost host, Key key, string button)
    {
        host.KeyDown(key);
        host.Step();
        host.KeyUp(key);
        UiButton b = FXUIController.Instance!.SceneObject.Transform.Find(button)!.SceneObject.GetComponent<UiButton>()!;
        host.RunUntil(() => b.SceneObject.ActiveInHierarchy, 300, button);
        Vector3 at = b.Rect.ScreenPosition;
        host.Press(new Vector2(at.X, at.Y));
        host.Step();
        host.Release();
        host.Step(30);
    }

    [Fact]
    public void Winning_losing_and_retrying_levels_fills_the_outbox_the_funnel_reads()
    {
        string path = Path.Combine(_folder, "analytics.db");
        HostOptions options = HostOptions.Parse(["--analytics", path, "--debug-keys"]);
        using (var host = new HeadlessHost(preferences: new Preferences(new MemoryPreferenceStore())))
        using (GameStart.OpenAnalytics(host.World, options))
        {
            Assert.Null(GameStart.Start(host.World, options, BuildList.Load(ContentFolder.Find(), demo: false, host.World)));
            host.Step(30);
            End(host, Key.W, "ContinueButton");
            End(host, Key.L, "RestartButton");
            End(host, Key.W, "ContinueButton");
            Assert.Equal("Level3", host.Scene.Name);
        }

        // Level 2 is lost and then won within one session, so it counts once under both Lost and
        // Won, with nobody still playing; level 3 is only started, which gives StillPlaying 1 and
        // WentOn 0.
        Assert.Equal(
            [new FunnelRow(1, 1, 1, 0, 0, 1), new FunnelRow(2, 1, 1, 1, 0, 1), new FunnelRow(3, 1, 0, 0, 1, 0)],
            LevelFunnel.Read(path));
    }
}
