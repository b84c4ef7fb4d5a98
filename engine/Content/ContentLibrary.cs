namespace GearRun.Engine;

/// <summary>
/// The content folder of one run. Every data asset and template file is read once and then shared: game code
/// compares assets by identity, and instancing copies from the one loaded template. Templates live in a world of
/// their own that never runs, so nothing in them is ever created, enabled or updated.
/// </summary>
public sealed class ContentLibrary
{
    public const string SceneSuffix = ".scene.json";
    public const string TemplateSuffix = ".template.json";
    public const string AssetSuffix = ".asset.json";
    public const string BuildFile = "build.json";
    public const string SettingsFile = "settings.json";

    private readonly Dictionary<string, DataAsset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<object, string> _paths = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, byte[]> _unsaved = new(StringComparer.Ordinal);
    private Scene? _prototypes;
    private ProjectSettings? _settings;
    private ContentException? _settingsFailure;
    private bool? _hasSettingsFile;
    private bool? _hasBuildList;

    public ContentLibrary(string root, ContentRegistry registry)
    {
        Root = Path.GetFullPath(root);
        Registry = registry;
    }

    public string Root { get; }

    public ContentRegistry Registry { get; }

    /// <summary>Whether the folder has a settings file; asked once, since every tagged object wants to know.</summary>
    public bool HasSettingsFile => _hasSettingsFile ??= File.Exists(FullPath(SettingsFile));

    /// <summary>The project settings; defaults when the folder has no settings file.</summary>
    public ProjectSettings Settings
    {
        get
        {
            if (_settings != null) return _settings;
            if (_settingsFailure != null) throw _settingsFailure;
            if (!HasSettingsFile) return _settings = new ProjectSettings();
            try
            {
                return _settings = new ContentReader(this).ReadSettings(SettingsFile);
            }
            catch (ContentException e)
            {
                _settingsFailure = e;
                throw;
            }
        }
    }

    /// <summary>The data asset of a file, loaded on first use and the same instance ever after.</summary>
    public DataAsset LoadAsset(string path)
    {
        if (NormalizePath(path, out string key) == null && _assets.TryGetValue(key, out DataAsset? known)) return known;
        return new ContentReader(this).LoadAsset(path);
    }

    public T LoadAsset<T>(string path) where T : DataAsset
    {
        DataAsset asset = LoadAsset(path);
        return asset as T ?? throw new ContentException(new ContentError(path, "$", $"the asset is a {asset.GetType().Name}, not a {typeof(T).Name}"));
    }

    /// <summary>The root object of a template file: pass it to <see cref="Templates.Instance(SceneObject, Transform?)"/>.</summary>
    public SceneObject LoadTemplate(string path)
    {
        if (NormalizePath(path, out string key) == null && _templates.TryGetValue(key, out SceneObject? known)) return known;
        return new ContentReader(this).LoadTemplate(path);
    }

    /// <summary>A scene file as a scene source for the scene director.</summary>
    public ContentScene Scene(string path)
    {
        string? problem = NormalizePath(path, out string normalized);
        if (problem != null) throw new ContentException(new ContentError(path, "$", problem));
        return new ContentScene(this, normalized);
    }

    /// <summary>The scenes of build.json in build order.</summary>
    public IReadOnlyList<ContentScene> LoadBuildList()
    {
        List<string> paths = new ContentReader(this).ReadBuildList(BuildFile);
        var scenes = new List<ContentScene>(paths.Count);
        foreach (string p in paths) scenes.Add(new ContentScene(this, p));
        return scenes;
    }

    /// <summary>The asset of a file when this library has already loaded it; null when nothing has used it yet.</summary>
    public DataAsset? LoadedAsset(string path)
        => NormalizePath(path, out string key) == null ? _assets.GetValueOrDefault(key) : null;

    /// <summary>The file a shared asset or template root was loaded from; null for anything made in code.</summary>
    public string? PathOf(object assetOrTemplate) => _paths.GetValueOrDefault(assetOrTemplate);

    public string FullPath(string contentPath) => Path.Combine(Root, contentPath);

    /// <summary>
    /// Has loads of one file read these bytes instead of the file (a level being edited and not yet saved); null
    /// goes back to the file. Only scenes are meant: templates and assets are read once and shared.
    /// </summary>
    public void SetUnsaved(string contentPath, byte[]? bytes)
    {
        string? problem = NormalizePath(contentPath, out string key);
        if (problem != null) throw new ArgumentException(problem, nameof(contentPath));
        if (bytes == null) _unsaved.Remove(key);
        else _unsaved[key] = bytes;
    }

    internal byte[]? UnsavedBytes(string contentPath) => _unsaved.Count == 0 ? null : _unsaved.GetValueOrDefault(contentPath);

    /// <summary>Name of a scene: its file name without the suffix ("scenes/Level1.scene.json" is "Level1").</summary>
    public static string SceneNameOf(string path) => StemOf(path);

    internal static string StemOf(string path)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        int dot = name.IndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }

    /// <summary>Puts a content path in its one spelling; returns the problem when it cannot be one.</summary>
    internal static string? NormalizePath(string raw, out string normalized)
    {
        normalized = "";
        if (string.IsNullOrWhiteSpace(raw)) return "a content path cannot be empty";
        if (raw.Contains('\\')) return $"content path '{raw}' must use '/' between folders";
        if (raw[0] == '/' || raw.Contains(':')) return $"content path '{raw}' must be relative to the content folder";
        var parts = new List<string>();
        foreach (string part in raw.Split('/'))
        {
            if (part.Length == 0) return $"content path '{raw}' has an empty folder name";
            if (part == ".") continue;
            if (part == "..") return $"content path '{raw}' leaves the content folder";
            parts.Add(part);
        }
        if (parts.Count == 0) return $"content path '{raw}' names no file";
        normalized = string.Join('/', parts);
        return null;
    }

    /// <summary>
    /// Whether the folder has a build list: then it is a game's content, and each of its scenes is one the game may
    /// be asked to play (a level of the build, or one a level maker is about to add), held to the registry's
    /// <see cref="ContentRegistry.SceneChecks"/>. Asked once.
    /// </summary>
    internal bool HasBuildList => _hasBuildList ??= File.Exists(FullPath(BuildFile));

    internal Scene PrototypeScene
    {
        get
        {
            if (_prototypes != null) return _prototypes;
            World? current = World.Current;
            var world = new World();
            World.RestoreCurrent(current);
            return _prototypes = new Scene(world, "Templates", -1) { IsBuilding = true };
        }
    }

    internal bool TryGetLoadedAsset(string path, out DataAsset? asset) => _assets.TryGetValue(path, out asset);

    internal bool TryGetLoadedTemplate(string path, out SceneObject? root) => _templates.TryGetValue(path, out root);

    internal ProjectSettings SettingsOrDefault(List<ContentError> errors)
    {
        try
        {
            return Settings;
        }
        catch (ContentException e)
        {
            foreach (ContentError error in e.Errors)
                if (!errors.Contains(error)) errors.Add(error);
            return new ProjectSettings();
        }
    }

    internal void Commit(Dictionary<string, DataAsset> assets, Dictionary<string, SceneObject> templates)
    {
        foreach (var (path, asset) in assets)
        {
            _assets[path] = asset;
            _paths[asset] = path;
        }
        foreach (var (path, root) in templates)
        {
            _templates[path] = root;
            _paths[root] = path;
        }
    }
}
