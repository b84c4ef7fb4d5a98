namespace GearRun.Engine;

/// <summary>
/// The build list and the scene that is loaded from it. Loads are requested at any time and carried out at the start
/// of the next frame; objects kept across loads live in a scene of their own that is never unloaded.
/// </summary>
public sealed class SceneDirector
{
    private readonly World _world;
    private readonly List<ISceneSource> _buildList = new();
    private (ISceneSource Source, int Index)? _pending;

    internal SceneDirector(World world)
    {
        _world = world;
        PersistentScene = new Scene(world, "KeptAcrossLoads", -1);
        ActiveScene = new Scene(world, "Untitled", -1);
    }

    /// <summary>Raised after a scene's objects were destroyed by a load.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised after a scene was built and its objects created and enabled.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Raised when a requested scene could not be built (for content, a <see cref="ContentException"/> naming the
    /// file and the place). Nothing of it was left running and the scene that was active stays active.
    /// </summary>
    public event Action<ISceneSource, Exception>? LoadFailed;

    /// <summary>Why the last load failed, until a load succeeds; what a host shows the player.</summary>
    public Exception? LoadError { get; private set; }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    public int SceneCountInBuild => _buildList.Count;

    public bool HasPendingLoad => _pending != null;

    public IReadOnlyList<ISceneSource> BuildList => _buildList;

    public void SetBuildList(IEnumerable<ISceneSource> scenes)
    {
        _buildList.Clear();
        _buildList.AddRange(scenes);
    }

    public void AddToBuild(ISceneSource scene) => _buildList.Add(scene);

    /// <summary>Name of the scene at a build index, or null when the index is outside the build.</summary>
    public string? GetSceneNameByBuildIndex(int buildIndex)
        => (uint)buildIndex < (uint)_buildList.Count ? _buildList[buildIndex].Name : null;

    public int GetBuildIndex(string sceneName)
    {
        for (int i = 0; i < _buildList.Count; i++)
            if (_buildList[i].Name == sceneName) return i;
        return -1;
    }

    /// <summary>Loads the scene at a build index at the start of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)_buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build has {_buildList.Count} scenes.");
        _pending = (_buildList[buildIndex], buildIndex);
    }

    public void LoadScene(string sceneName)
    {
        int index = GetBuildIndex(sceneName);
        if (index < 0) throw new ArgumentException($"No scene named '{sceneName}' in the build.", nameof(sceneName));
        LoadScene(index);
    }

    /// <summary>Loads a scene that is not in the build list, at the start of the next frame.</summary>
    public void LoadScene(ISceneSource source) => _pending = (source, -1);

    /// <summary>Carries out a requested load now; hosts use it before the first frame.</summary>
    public void LoadNow(int buildIndex)
    {
        LoadScene(buildIndex);
        ApplyPendingLoad();
    }

    public void LoadNow(ISceneSource source)
    {
        LoadScene(source);
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (_pending is not { } pending) return;
        _pending = null;

        // The new scene is put together before the old one goes, so a scene that cannot be built costs the player
        // nothing: the level that was running carries on. Nothing runs while a scene is being built, so the two
        // never meet; objects made without a scene during the build belong to the new one.
        Scene old = ActiveScene;
        var scene = new Scene(_world, pending.Source.Name, pending.Index) { IsBuilding = true };
        ActiveScene = scene;
        try
        {
            pending.Source.Build(scene);
        }
        catch (Exception e)
        {
            scene.IsBuilding = false;
            _world.Lifecycle.UnloadScene(scene, runCalls: false);
            ActiveScene = old;
            LoadError = e;
            ShowLoadError(pending.Source.Name, e);
            LoadFailed?.Invoke(pending.Source, e);
            throw;
        }
        scene.IsBuilding = false;
        if (LoadError != null) _world.GetSystem<ErrorBanner>().Clear(LoadErrorSource);
        LoadError = null;

        ActiveScene = old;
        _world.Lifecycle.UnloadScene(old);
        old.IsLoaded = false;
        SceneUnloaded?.Invoke(old);
        _world.NotifySceneUnloaded(old);

        ActiveScene = scene;
        _world.Lifecycle.ActivateScene(scene);
        scene.MoveKeptObjects(PersistentScene);
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>The banner source under which a level that would not load is shown until a later load succeeds.</summary>
    public const string LoadErrorSource = "level load";

    private void ShowLoadError(string scene, Exception e)
    {
        string title = $"Level \"{scene}\" could not be loaded; the level you were playing goes on";
        if (e is ContentException content) _world.GetSystem<ErrorBanner>().Show(LoadErrorSource, title, content.Errors);
        else _world.GetSystem<ErrorBanner>().Show(LoadErrorSource, title, [e.Message]);
    }
}
