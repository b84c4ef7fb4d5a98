namespace GearRun.Engine;

/// <summary>
/// The objects of one scene or template file, found by id or by slash-separated path of names from a root. A path
/// that fits two objects is refused rather than guessed; the file has to give one of them an id.
/// </summary>
internal sealed class ReferenceTable
{
    private readonly Dictionary<string, SceneObject> _ids = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _roots = new();
    private Dictionary<string, SceneObject?>? _paths;

    public void AddRoot(SceneObject root) => _roots.Add(root);

    public bool AddId(string id, SceneObject obj) => _ids.TryAdd(id, obj);

    public SceneObject? FindId(string id) => _ids.GetValueOrDefault(id);

    /// <summary>Finds an object by path; <paramref name="ambiguous"/> is set when more than one fits.</summary>
    public SceneObject? FindPath(string path, out bool ambiguous)
    {
        if (_paths == null)
        {
            _paths = new Dictionary<string, SceneObject?>(StringComparer.Ordinal);
            foreach (SceneObject root in _roots) Index(root, root.Name);
        }
        ambiguous = false;
        if (!_paths.TryGetValue(path, out SceneObject? found)) return null;
        ambiguous = found == null;
        return found;
    }

    private void Index(SceneObject obj, string path)
    {
        if (!_paths!.TryAdd(path, obj)) _paths[path] = null;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            SceneObject child = obj.Transform.GetChild(i).SceneObject;
            Index(child, path + "/" + child.Name);
        }
    }
}
