using GearRun.Engine;
using GearRun.Game.Levels;

namespace GearRun.App;

/// <summary>What every run does before its first frame, with or without a window: preferences, the build list, the first scene.</summary>
public static class GameStart
{
    public static Preferences OpenPreferences(HostOptions options, Log log)
    {
        string path = options.PrefsPath ?? HostOptions.DefaultPrefsPath;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        var preferences = new Preferences(new FilePreferenceStore(path, log), log);
        // Progress is all the game keeps there (level counters, coins), so forgetting it means starting clean.
        if (options.ResetProgress) preferences.DeleteAll();
        return preferences;
    }

    /// <summary>
    /// Build index of a level number: with a boot scene at index 0 level N is at index N, without one at N - 1.
    /// Null when the build has no such level.
    /// </summary>
    public static int? BuildIndexOfLevel(SceneDirector scenes, int level)
    {
        bool hasBoot = scenes.GetSceneNameByBuildIndex(0) == LevelManagerV2.BootSceneName;
        int index = hasBoot ? level : level - 1;
        return index >= 0 && index < scenes.SceneCountInBuild ? index : null;
    }

    /// <summary>Sets the build list and loads the first scene now. Returns the problem with the command line, or null.</summary>
    public static string? Start(World world, HostOptions options, IReadOnlyList<ISceneSource> buildList)
    {
        DebugLevelEnd.KeysEnabled = options.DebugKeys;
        world.Scenes.SetBuildList(buildList);
        if (world.Scenes.SceneCountInBuild == 0) return "the build list is empty";
        int index = 0;
        if (options.Level is int level)
        {
            int? found = BuildIndexOfLevel(world.Scenes, level);
            if (found == null) return $"there is no level {level} in the build ({world.Scenes.SceneCountInBuild} scenes)";
            index = found.Value;
        }
        world.MakeCurrent();
        world.Scenes.LoadNow(index);
        return null;
    }
}
