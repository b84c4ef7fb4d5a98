namespace GearRun.Engine;

/// <summary>A piece of data or behaviour attached to a scene object. Created by <see cref="SceneObject.AddComponent{T}"/>.</summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(KeptMembers.Content)]
public abstract class Component
{
    private SceneObject? _sceneObject;
    private Transform? _transform; // kept beside the object: physics and animation reach it every step

    internal bool IsCreated;
    internal bool IsDestroyedFlag;
    internal long Sequence;
    // The physics messages this component's type handles (BehaviourInfo.Messages); -1 until first asked.
    internal int MessageMask = -1;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => _transform ?? SceneObject.Transform;

    public World World => SceneObject.World;

    public string Name => SceneObject.Name;

    public bool IsDestroyed => IsDestroyedFlag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
        => SceneObject.GetComponentsInChildren(results, includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Called once, when the component exists on an object that is active in the hierarchy.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Called once when the component or its object is destroyed, after it was created.</summary>
    protected internal virtual void OnDestroyed() { }

    internal void Attach(SceneObject owner, long sequence)
    {
        _sceneObject = owner;
        _transform = owner.Transform;
        Sequence = sequence;
    }

    internal SceneObject? OwnerOrNull => _sceneObject;

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
