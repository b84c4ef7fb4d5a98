/*
 * Checks that GameLayers turns layer names into indices by the settings last applied to the world.
 * One test swaps the settings under an object already obtained and expects the new indices; the
 * other leaves a name out and expects -1 with a single logged error.
 */
using GearRun.Engine;
using GearRun.Game.Tests.Levels;

namespace GearRun.Game.Tests.Obstacles;

/// <summary>The layers the game's rules name are found by name in the project settings, wherever they stand there.</summary>
public class GameLayersTests
{
    [Fact]
    public void The_game_finds_its_layers_by_name_and_follows_a_reordering_of_the_settings()
    {
        using var host = new HeadlessHost();
        host.World.Log.Enabled = true;
        ProjectSettings shipped = LevelFolder.ShippedSettings();
        shipped.ApplyTo(host.World);
        GameLayers layers = GameLayers.Of(host.World);
        Assert.Equal((shipped.LayerIndex("PlayerBody"), shipped.LayerIndex("WornGear"), shipped.LayerIndex("LooseGear"), shipped.LayerIndex("Ground")),
            (layers.PlayerBody, layers.WornGear, layers.LooseGear, layers.Ground));

        // The same layers object is read again, so an index kept from the first settings would
        // fail. The expected numbers are places in this list: PlayerBody is at 3, LooseGear at 1.
        new ProjectSettings { Layers = ["Default", "LooseGear", "Ground", "PlayerBody", "WornGear"] }.ApplyTo(host.World);
        Assert.Equal((3, 4, 1, 2), (layers.PlayerBody, layers.WornGear, layers.LooseGear, layers.Ground));
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_layer_the_settings_lack_is_named_once_in_an_error_and_is_no_layer()
    {
        using var host = new HeadlessHost();
        host.World.Log.Enabled = true;
        new ProjectSettings { Layers = ["Default", "PlayerBody", "WornGear"] }.ApplyTo(host.World);
        GameLayers layers = GameLayers.Of(host.World);
        Assert.Equal(-1, layers.LooseGear);
        // The second read matters: an error logged on each read would make two and break the
        // Single check.
        Assert.Equal(-1, layers.LooseGear);
        Assert.Single(host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("\"LooseGear\""));
    }
}
