namespace GearRun.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a transform with parent and children, and components.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// Counts every component gained or lost by any object (in any world), so a cache of what sits on an object can
    /// tell with one read that it still holds.
    /// </summary>
    internal static int ComponentChanges;

    private readonly List<Component> _components = new();
    private string _tag = Untagged;
    private int _layer;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Scene _scene;

    /// <summary>Creates an object at the root of the current world's active scene.</summary>
    public SceneObject(string name = "Object") : this(name, null)
    {
    }

    public SceneObject(string name, Scene? scene)
    {
        Name = name;
        _scene = scene ?? World.Current?.Scenes.ActiveScene
            ?? throw new InvalidOperationException("No world is running: create scene objects inside a world or pass a scene.");
        Transform = new Transform(this);
        _activeInHierarchy = true;
        _scene.AddRoot(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public Scene Scene => _scene;

    public World World => _scene.World;

    public HideFlags HideFlags { get; set; }

    public bool IsDestroyed { get; internal set; }

    internal bool IsMarkedForDestroy { get; set; }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Layer 0 to 31; physics masks and the collision matrix work on it.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            World.LayerChanges++;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    public bool CompareTag(string tag) => _tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool was = _activeInHierarchy;
        _activeSelf = active;
        RefreshActiveInHierarchy(was);
    }

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent != null) throw new InvalidOperationException($"Only a root object can be kept across scene loads; '{Name}' has a parent.");
        // While its scene is being put together the object stays there, so it is created and enabled with the rest.
        if (_scene.IsBuilding) _scene.KeepAfterBuild(this);
        else MoveToScene(World.Scenes.PersistentScene);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachNew(new T());

    public Component AddComponent([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AttachNew((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component built elsewhere (content loading, instancing) without running any calls yet.</summary>
    internal Component AttachDormant(Component component)
    {
        component.Attach(this, World.NextSequence());
        _components.Add(component);
        Interlocked.Increment(ref ComponentChanges);
        return component;
    }

    private Component AttachNew(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        AttachDormant(component);
        if (_activeInHierarchy && !_scene.IsBuilding) World.Lifecycle.Activate(component);
        return component;
    }

    /// <summary>Removes and destroys one component at once.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.OwnerOrNull != this || component.IsDestroyedFlag) return;
        World.Lifecycle.DestroyComponent(component);
        _components.Remove(component);
        Interlocked.Increment(ref ComponentChanges);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyedFlag) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyedFlag) results.Add(match);
    }

    /// <summary>This object first, then its children depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>This object first, then its parents up to the root.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o != null; o = o.Parent)
        {
            T? found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Marks the object for destruction at the end of the frame.</summary>
    public static void Destroy(SceneObject? target)
    {
        if (target == null || target.IsDestroyed || target.IsMarkedForDestroy) return;
        target.IsMarkedForDestroy = true;
        target.World.Lifecycle.QueueDestroy(target);
    }

    /// <summary>Destroys the object and its children now.</summary>
    public static void DestroyNow(SceneObject? target)
    {
        if (target == null || target.IsDestroyed) return;
        target.World.Lifecycle.DestroyObject(target);
    }

    public void Destroy() => Destroy(this);

    public override string ToString() => Name;

    internal List<Component> Components => _components;

    internal void MoveToScene(Scene scene)
    {
        if (scene == _scene) return;
        if (Transform.Parent == null)
        {
            _scene.RemoveRoot(this);
            _scene = scene;
            scene.AddRoot(this);
        }
        else
        {
            _scene = scene;
        }
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.MoveToScene(scene);
    }

    internal void OnHierarchyChanged(bool wasActiveInHierarchy) => RefreshActiveInHierarchy(wasActiveInHierarchy);

    private void RefreshActiveInHierarchy(bool wasActive)
    {
        bool now = _activeSelf && (Parent?._activeInHierarchy ?? true);
        if (now == wasActive && now == _activeInHierarchy) return;
        SetActiveInHierarchyRecursive(now);
        if (_scene.IsBuilding) return;
        if (now && !wasActive) World.Lifecycle.ActivateSubtree(this);
        else if (!now && wasActive) World.Lifecycle.DeactivateSubtree(this);
    }

    private void SetActiveInHierarchyRecursive(bool parentActive)
    {
        _activeInHierarchy = _activeSelf && parentActive;
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.SetActiveInHierarchyRecursive(_activeInHierarchy);
    }
}
