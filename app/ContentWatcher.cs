using GearRun.Engine;

namespace GearRun.App;

/// <summary>
/// Reloads content while the game runs (--watch): a saved scene, template, data asset, build list or settings file
/// is loaded into a fresh library and, when everything the running level needs loads, the level starts again with it
/// (a material, which the game reads at every draw, just takes its new values in place).
/// When something does not load the level keeps running as it was and the problems go on the error banner until a
/// later save fixes them. Editors save in bursts (several writes, a rename), so nothing is tried until the folder has
/// been quiet a moment, and a failure is tried once more before it is shown: a file caught half-written fixes itself.
/// </summary>
/// <remarks>
/// File notices may come from another thread; everything else runs on the game's thread, in <see cref="Poll"/>.
/// </remarks>
public sealed class ContentWatcher : IDisposable
{
    public const string BannerSource = "content";

    /// <summary>How long the folder must be quiet before a reload is tried.</summary>
    public const double QuietSeconds = 0.3;

    /// <summary>How long after a failed try the silent second try comes.</summary>
    public const double RetrySeconds = 0.5;

    private readonly string _root;
    private readonly World _world;
    private readonly ContentRegistry _registry;
    private readonly TextWriter _output;
    private readonly object _gate = new();
    private readonly SortedSet<string> _noticed = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _trying = new(StringComparer.Ordinal);

    /// <summary>Files that did not load last time: checked again with every later save until they do.</summary>
    private readonly SortedSet<string> _unfixed = new(StringComparer.Ordinal);
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private FileSystemWatcher? _watcher;
    private double _lastNotice;
    private double _retryAt = double.NaN;
    private int _failures;

    public ContentWatcher(string root, World world, ContentRegistry registry, TextWriter output)
    {
        _root = Path.GetFullPath(root);
        _world = world;
        _registry = registry;
        _output = output;
    }

    public enum Outcome
    {
        Idle,
        Waiting,
        Reloaded,

        /// <summary>Only assets the game reads live changed, and their new values went into the running ones.</summary>
        Swapped,
        Refused,
    }

    /// <summary>What the last try found wrong; after a reload, the references the reloaded scenes leave unwired.</summary>
    public IReadOnlyList<ContentError> Problems { get; private set; } = [];

    /// <summary>The watcher a window run asked for with --watch, watching already; null when it did not ask.</summary>
    public static ContentWatcher? StartFor(HostOptions options, string? contentRoot, World world, TextWriter output)
    {
        if (!options.Watch || contentRoot == null || options.Demo) return null;
        var watcher = new ContentWatcher(contentRoot, world, ContentRegistry.FromAssemblies(BuildList.ProjectAssemblies()), output);
        watcher.Start();
        watcher.ShowWiring();
        return watcher;
    }

    /// <summary>Puts what the running level leaves unwired on the banner, so a designer sees it before the first save.</summary>
    public void ShowWiring()
    {
        if (ActivePath(_world.Scenes.ActiveScene) is not string running) return;
        var errors = new List<ContentError>();
        var wiring = new List<ContentError>();
        World scratch = ContentValidator.ScratchWorld();
        try
        {
            ContentValidator.CheckFile(new ContentLibrary(_root, _registry), scratch, running, errors, wiring);
        }
        finally
        {
            scratch.Dispose();
        }
        Problems = wiring;
        if (wiring.Count > 0) _world.GetSystem<ErrorBanner>().Show(BannerSource, "References are left unwired", wiring);
    }

    /// <summary>Once a frame, on the game's thread, timed by the watcher's own clock.</summary>
    public Outcome Poll() => Poll(_clock.Elapsed.TotalSeconds);

    /// <summary>Starts watching the folder through the file system; tests call <see cref="Notice"/> instead.</summary>
    public void Start()
    {
        Func<double> clock = () => _clock.Elapsed.TotalSeconds;
        _watcher = new FileSystemWatcher(_root, "*.json") { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
        _watcher.Changed += (_, e) => Notice(e.FullPath, clock());
        _watcher.Created += (_, e) => Notice(e.FullPath, clock());
        _watcher.Deleted += (_, e) => Notice(e.FullPath, clock());
        _watcher.Renamed += (_, e) => Notice(e.FullPath, clock());
        // Too many changes at once for the system to list: look at everything the running level needs.
        _watcher.Error += (_, _) => Notice(ContentLibrary.BuildFile, clock());
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>A file under the folder changed (a full path or one relative to the folder). Safe from any thread.</summary>
    public void Notice(string path, double now)
    {
        string full = Path.GetFullPath(Path.Combine(_root, path));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !full.EndsWith(".json", StringComparison.Ordinal)) return;
        string relative = Path.GetRelativePath(_root, full).Replace(Path.DirectorySeparatorChar, '/');
        lock (_gate)
        {
            _noticed.Add(relative);
            _lastNotice = now;
        }
    }

    /// <summary>Once a frame, on the game's thread: tries a reload when the folder has been quiet long enough.</summary>
    public Outcome Poll(double now)
    {
        lock (_gate)
        {
            if (_noticed.Count > 0)
            {
                if (now - _lastNotice < QuietSeconds) return Outcome.Waiting;
                // A new save starts the count of tries again.
                _trying.UnionWith(_noticed);
                _trying.UnionWith(_unfixed);
                _noticed.Clear();
                _failures = 0;
                _retryAt = double.NaN;
            }
            else if (_trying.Count == 0 || double.IsNaN(_retryAt)) return Outcome.Idle;
            else if (now < _retryAt) return Outcome.Waiting;
        }

        var wiring = new List<ContentError>();
        List<ContentError> errors = TryReload(wiring, out string? reloaded);
        if (errors.Count == 0)
        {
            _output.WriteLine(reloaded == null
                ? $"GearRun: content changed in place ({string.Join(", ", _trying)})"
                : $"GearRun: content reloaded ({string.Join(", ", _trying)}), restarting \"{reloaded}\"");
            _trying.Clear();
            _unfixed.Clear();
            _retryAt = double.NaN;
            Problems = wiring;
            // It loads, so it runs; what it leaves unwired stays in sight until that is fixed too.
            if (wiring.Count > 0) _world.GetSystem<ErrorBanner>().Show(BannerSource, "Content reloaded, but references are left unwired", wiring);
            else _world.GetSystem<ErrorBanner>().Clear(BannerSource);
            foreach (ContentError e in wiring) _output.WriteLine("GearRun: " + e);
            return reloaded == null ? Outcome.Swapped : Outcome.Reloaded;
        }

        _failures++;
        Problems = errors;
        if (_failures < 2)
        {
            _retryAt = now + RetrySeconds;
            return Outcome.Waiting;
        }
        // Shown until a later save fixes it: no more tries until something changes.
        _retryAt = double.NaN;
        _unfixed.UnionWith(_trying);
        _trying.Clear();
        _world.GetSystem<ErrorBanner>().Show(BannerSource, "Content not reloaded: the level keeps running as it was", errors);
        foreach (ContentError e in errors) _output.WriteLine("GearRun: " + e);
        return Outcome.Refused;
    }

    /// <summary>Checks the changed files and the running level in a fresh library; swaps them in when all load.</summary>
    private List<ContentError> TryReload(List<ContentError> wiring, out string? reloaded)
    {
        reloaded = null;
        var errors = new List<ContentError>();
        var library = new ContentLibrary(_root, _registry);
        World scratch = ContentValidator.ScratchWorld();
        try
        {
            var files = new SortedSet<string>(_trying, StringComparer.Ordinal) { ContentLibrary.BuildFile };
            if (library.HasSettingsFile) files.Add(ContentLibrary.SettingsFile);
            Scene active = _world.Scenes.ActiveScene;
            if (ActivePath(active) is string running) files.Add(running);
            foreach (string file in files)
                if (File.Exists(library.FullPath(file))) ContentValidator.CheckFile(library, scratch, file, errors, wiring);
            if (errors.Count > 0) return Distinct(errors);
            if (SwapInPlace(library)) return errors;

            IReadOnlyList<ContentScene> scenes = library.LoadBuildList();
            int index = -1;
            for (int i = 0; i < scenes.Count; i++)
                if (scenes[i].Name == active.Name) index = i;
            if (index < 0)
            {
                errors.Add(new ContentError(ContentLibrary.BuildFile, "$.scenes", $"the running level \"{active.Name}\" is no longer in the build list"));
                return errors;
            }
            library.Settings.ApplyTo(_world);
            _world.Scenes.SetBuildList(scenes);
            _world.Scenes.LoadScene(index);
            reloaded = active.Name;
            return errors;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still being written, or held by the editor: the second try usually finds it done.
            errors.Add(new ContentError(_trying.FirstOrDefault() ?? "(content)", "$", "the file could not be read: " + e.Message));
            return errors;
        }
        finally
        {
            scratch.Dispose();
        }
    }

    /// <summary>
    /// When every changed file is an asset the game reads live and holds only plain values, copies the new values
    /// into the instances the running level uses (assets are shared by identity, so the instance must stay) and
    /// says so; otherwise changes nothing and the level restarts instead.
    /// </summary>
    private bool SwapInPlace(ContentLibrary fresh)
    {
        if (ActiveLibrary() is not ContentLibrary running) return false;
        var pairs = new List<(DataAsset Running, DataAsset Fresh)>();
        foreach (string file in _trying)
        {
            if (!file.EndsWith(ContentLibrary.AssetSuffix, StringComparison.Ordinal) || !File.Exists(fresh.FullPath(file))) return false;
            DataAsset? old = running.LoadedAsset(file);
            if (old == null) continue; // nothing running uses it; whoever loads it later reads the new file
            DataAsset made = fresh.LoadAsset(file);
            if (made.GetType() != old.GetType() || !old.IsReadLive) return false;
            foreach (StoredField f in StoredType.For(old.GetType()).Fields)
                if (!IsPlainValue(f.Shape.Kind)) return false;
            pairs.Add((old, made));
        }
        foreach (var (old, made) in pairs)
            foreach (StoredField f in StoredType.For(old.GetType()).Fields)
                if (f.Name != nameof(DataAsset.Name)) f.Set(old, f.Get(made));
        return true;
    }

    private static bool IsPlainValue(ValueKind kind) => kind is ValueKind.Bool or ValueKind.Integer or ValueKind.Float
        or ValueKind.String or ValueKind.Enum or ValueKind.Vector2 or ValueKind.Vector3 or ValueKind.Vector4
        or ValueKind.Quaternion or ValueKind.Colour or ValueKind.LayerMask or ValueKind.Event;

    private ContentLibrary? ActiveLibrary()
    {
        Scene active = _world.Scenes.ActiveScene;
        IReadOnlyList<ISceneSource> list = _world.Scenes.BuildList;
        return active.BuildIndex >= 0 && active.BuildIndex < list.Count && list[active.BuildIndex] is ContentScene scene ? scene.Library : null;
    }

    private string? ActivePath(Scene active)
    {
        IReadOnlyList<ISceneSource> list = _world.Scenes.BuildList;
        return active.BuildIndex >= 0 && active.BuildIndex < list.Count && list[active.BuildIndex] is ContentScene scene ? scene.Path : null;
    }

    private static List<ContentError> Distinct(List<ContentError> errors) => errors.Distinct().ToList();

    public void Dispose() => _watcher?.Dispose();
}
