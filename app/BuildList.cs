using GearRun.Engine;

namespace GearRun.App;

/// <summary>The scenes the game starts from, in build order.</summary>
public static class BuildList
{
    public static IReadOnlyList<ISceneSource> Load(string? contentRoot)
    {
        // Until the content's build list is read here, the window shows the code-built demo track.
        return [DemoScene.Source];
    }
}
