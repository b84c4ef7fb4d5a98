using GearRun.Engine;
using GearRun.Game.Tests.Levels;

namespace GearRun.Game.Tests;

/// <summary>
/// The game's layer names as content/settings.json lists them. A world built in code is given them as a level is,
/// so the game finds its layers ("PlayerBody", "WornGear", "LooseGear"…) by name there too.
/// </summary>
internal static class GameLayerNames
{
    private static readonly ProjectSettings Settings = LevelFolder.ShippedSettings();

    public static HeadlessHost WithGameLayers(this HeadlessHost host)
    {
        host.World.GetSystem<LayerNames>().Use(Settings.Layers);
        return host;
    }

    /// <summary>The layer of that name in the game's settings; a name they lack fails the test that asks.</summary>
    public static int Layer(string name) =>
        Settings.LayerIndex(name) is >= 0 and var layer ? layer : throw new ArgumentException($"content/settings.json names no layer \"{name}\"");
}
