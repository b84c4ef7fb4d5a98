namespace GearRun.Engine;

/// <summary>A loaded scene: its root objects, its name and its place in the build list (-1 when built from code or kept objects).</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private List<SceneObject>? _keepAfterBuild;

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public World World { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>While true, objects and components are being put together and no lifecycle calls run yet.</summary>
    public bool IsBuilding { get; internal set; }

    public int RootCount => _roots.Count;

    public SceneObject GetRoot(int index) => _roots[index];

    public void GetRootObjects(List<SceneObject> results) => results.AddRange(_roots);

    /// <summary>Finds a root object by name, or a descendant by a slash-separated path ("Player/Hips").</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        for (int i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].Name != rootName || _roots[i].IsDestroyed) continue;
            if (slash < 0) return _roots[i];
            Transform? t = _roots[i].Transform.Find(path[(slash + 1)..]);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    internal void KeepAfterBuild(SceneObject obj) => (_keepAfterBuild ??= new()).Add(obj);

    internal void MoveKeptObjects(Scene persistent)
    {
        if (_keepAfterBuild == null) return;
        foreach (SceneObject obj in _keepAfterBuild)
            if (!obj.IsDestroyed && obj.Scene == this && obj.Parent == null) obj.MoveToScene(persistent);
        _keepAfterBuild = null;
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj)
    {
        // From the end: a new object is parented right after it was added, and unloading goes last to first.
        int index = _roots.LastIndexOf(obj);
        if (index >= 0) _roots.RemoveAt(index);
    }

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
