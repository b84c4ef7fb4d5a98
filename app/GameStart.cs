using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Outbox;

namespace GearRun.App;

/// <summary>What every run does before its first frame, with or without a window: preferences, the build list, the first scene.</summary>
public static class GameStart
{
    /// <summary>
    /// Has the runtime compile, on spare cores while the window opens and the content loads, the methods the last
    /// start-up needed, from a profile it keeps beside the preferences ("startup-window.jit" or
    /// "startup-headless.jit"). A folder that cannot be written only means no profile.
    /// </summary>
    public static void CompileAhead(HostOptions options)
    {
        try
        {
            string folder = Path.GetDirectoryName(Path.GetFullPath(options.PrefsPath ?? HostOptions.DefaultPrefsPath)) ?? ".";
            Directory.CreateDirectory(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(options.Headless ? "startup-headless.jit" : "startup-window.jit");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// What the content load will need that depends on nothing of the run: the content's allow-list of types and
    /// the built-in shapes, both kept for the process. Run on a spare core while the window opens.
    /// </summary>
    public static void WarmUp()
    {
        ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies());
        foreach (PrimitiveShape shape in Enum.GetValues<PrimitiveShape>()) PrimitiveMeshes.Get(shape);
    }

    public static Preferences OpenPreferences(HostOptions options, Log log)
    {
        string path = options.PrefsPath ?? HostOptions.DefaultPrefsPath;
        var preferences = new Preferences(new FilePreferenceStore(path, log), log);
        // Settings and the window's place live beside the progress and are not part of it.
        if (options.ResetProgress)
        {
            LevelManagerV2.ForgetProgress(preferences);
            preferences.Save();
        }
        return preferences;
    }

    /// <summary>What `--help` adds to the usage: the level numbers this build has and where progress is kept.</summary>
    public static string Whereabouts(string? contentRoot)
    {
        string levels;
        if (contentRoot == null || !File.Exists(Path.Combine(contentRoot, ContentLibrary.BuildFile)))
        {
            levels = "Levels: no content folder was found, so only the built-in demo track plays.";
        }
        else
        {
            try
            {
                IReadOnlyList<ContentScene> scenes = new ContentLibrary(contentRoot, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies())).LoadBuildList();
                int count = scenes.Count > 0 && scenes[0].Name == LevelManagerV2.BootSceneName ? scenes.Count - 1 : scenes.Count;
                string numbers = count switch { 0 => "none", 1 => "1", _ => $"1 to {count}" };
                levels = $"Levels: {numbers} (--level N), from {Path.Combine(contentRoot, ContentLibrary.BuildFile)}.";
            }
            catch (ContentException e)
            {
                levels = $"Levels: unknown, the build list does not load: {e.OneLine}";
            }
        }
        return Environment.NewLine + levels + Environment.NewLine
               + $"Progress: kept in {HostOptions.DefaultPrefsPath} unless --prefs names another file; --reset-progress forgets it.";
    }

    /// <summary>
    /// The analytics services over the outbox (beside the preferences unless <c>--analytics</c> says where), made the
    /// world's. Its troubles are warnings on the error stream, since the game's log is off once a run has started.
    /// </summary>
    public static AnalyticsOutbox OpenAnalytics(World world, HostOptions options)
    {
        string path = options.AnalyticsPath
            ?? Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.PrefsPath ?? HostOptions.DefaultPrefsPath)) ?? ".", AnalyticsOutbox.FileName);
        return AnalyticsOutbox.Open(path, line => Console.Error.WriteLine("GearRun " + line)).AttachTo(world);
    }

    /// <summary>How many levels a build list holds: all its scenes but the boot scene.</summary>
    public static int LevelCount(SceneDirector scenes) =>
        scenes.GetSceneNameByBuildIndex(0) == LevelManagerV2.BootSceneName ? scenes.SceneCountInBuild - 1 : scenes.SceneCountInBuild;

    public static string NoSuchLevel(int level, int levels) => $"there is no level {level}: " + levels switch
    {
        0 => "this build has no levels",
        1 => "this build has level 1 only",
        _ => $"this build has levels 1 to {levels}",
    };

    /// <summary>
    /// The level --level asks for, checked against the content's build list before anything else starts (the
    /// display, the sound): null when it is there, when no level was asked for, or when the build list does not load
    /// (the start then says why, as content).
    /// </summary>
    public static string? LevelProblem(HostOptions options, string? contentRoot)
    {
        if (options.Level is not int level || options.Demo || contentRoot == null || !File.Exists(Path.Combine(contentRoot, ContentLibrary.BuildFile))) return null;
        try
        {
            IReadOnlyList<ContentScene> scenes = new ContentLibrary(contentRoot, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies())).LoadBuildList();
            int count = scenes.Count > 0 && scenes[0].Name == LevelManagerV2.BootSceneName ? scenes.Count - 1 : scenes.Count;
            return level <= count ? null : NoSuchLevel(level, count);
        }
        catch (ContentException)
        {
            return null;
        }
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

    /// <summary>
    /// Reads the content's build list and loads the first scene: null when the run can go on, otherwise the exit
    /// code and what to print — 2 with the one line for a command line that asks for something the build lacks, 1 with
    /// the loader's message for content that does not load.
    /// </summary>
    public static (int Code, string Text)? TryStart(World world, HostOptions options, string? contentRoot)
    {
        try
        {
            string? problem = WithoutCollecting(() => Start(world, options, BuildList.Load(contentRoot, options.Demo, world)));
            return problem == null ? null : (2, HostOptions.MistakeLine(problem));
        }
        catch (ContentException e)
        {
            return (1, ContentFailure(e));
        }
    }

    /// <summary>
    /// After the first frame: the level a boot scene loads then is still part of starting, so content that fails
    /// there ends the run like content that fails before it (exit 1). From here on a level that fails to load is
    /// one line on the output, and the level that runs goes on.
    /// </summary>
    public static (int Code, string Text)? AfterFirstFrame(World world, TextWriter output)
    {
        if (world.Scenes.LoadError is ContentException e) return (1, ContentFailure(e));
        world.Scenes.LoadFailed += (source, error) =>
            output.WriteLine($"GearRun: \"{source.Name}\" could not be loaded, the current level goes on: "
                             + (error is ContentException content ? content.OneLine : error.Message));
        return null;
    }

    public static string ContentFailure(ContentException e) =>
        $"GearRun: the game's content does not load: {e.OneLine.TrimEnd('.')}. Fix the file (tools/ContentCheck lists every problem) and start again.";

    /// <summary>Sets the build list and loads the first scene now. Returns the problem with the command line, or null.</summary>
    public static string? Start(World world, HostOptions options, IReadOnlyList<ISceneSource> buildList)
    {
        world.GetSystem<DebugKeys>().Enabled = options.DebugKeys;
        world.Scenes.SetBuildList(buildList);
        if (world.Scenes.SceneCountInBuild == 0) return "the build list is empty";
        int index = 0;
        if (options.Level is int level)
        {
            int? found = BuildIndexOfLevel(world.Scenes, level);
            if (found == null) return NoSuchLevel(level, LevelCount(world.Scenes));
            index = found.Value;
        }
        world.MakeCurrent();
        WithoutCollecting(() => world.Scenes.LoadNow(index));
        return null;
    }

    /// <summary>
    /// How much the start may allocate before the collector may run after all: room for the content's settings and
    /// the biggest level's load (about 15 MB, level 6) and no more, since the collector sets the whole of it aside at
    /// once (at 64 MB a process that starts levels one after another, as the replay campaigns do, peaked near four
    /// times its working set).
    /// </summary>
    private const long StartBytes = 24L * 1024 * 1024;

    /// <summary>The same for a load that returns nothing.</summary>
    private static void WithoutCollecting(Action load) => WithoutCollecting(() =>
    {
        load();
        return true;
    });

    /// <summary>
    /// The content read and the first scene loaded with the garbage collector held off: a level's load is one burst
    /// of allocation that nearly all stays (a fresh level 6 allocates 14 MB), and the collection the large arrays of
    /// its physics set off in its middle marked and moved all of it, a quarter of a fresh native start.
    /// <see cref="TryStart"/> holds it off from before the content is read, while the heap is nearly empty, as
    /// holding it off starts with a collection; <see cref="Start"/> called with a build list of its own (a benchmark,
    /// a test) holds it off for the load. What the load left behind goes at a later collection (the game collects at
    /// every scene change).
    /// </summary>
    private static T WithoutCollecting<T>(Func<T> start)
    {
        if (System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion) return start();
        bool held;
        try
        {
            held = GC.TryStartNoGCRegion(StartBytes);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            held = false; // already held off, or the collector cannot promise that much here
        }
        try
        {
            return start();
        }
        finally
        {
            // A load that outgrew the promise, or another thread's allocations meanwhile, already ended it.
            if (held && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
            {
                try
                {
                    GC.EndNoGCRegion();
                }
                catch (InvalidOperationException)
                {
                }
            }
        }
    }
}
