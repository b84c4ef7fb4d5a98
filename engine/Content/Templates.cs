using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Instancing: any scene object serves as a template, including the ones loaded from template files. A copy gets new
/// objects and components with the template's settings; references that point inside the template point inside the
/// copy, references to anything else (other objects, data assets, other templates) are kept. The copy's creation and
/// enabling calls run once it is complete, in hierarchy order — or after the build when its scene is being built.
/// </summary>
public static class Templates
{
    /// <summary>Copies a template keeping its local pose, at the root of the active scene or under a parent.</summary>
    public static SceneObject Instance(SceneObject template, Transform? parent = null)
        => Copy(template, parent, null, null, out _);

    /// <summary>Copies a template to a world position and rotation, at the root or under a parent.</summary>
    public static SceneObject Instance(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Copy(template, parent, position, rotation, out _);

    /// <summary>Copies the object of a template component and returns the matching component of the copy.</summary>
    public static T Instance<T>(T template, Transform? parent = null) where T : Component
    {
        Copy(template.SceneObject, parent, null, null, out Dictionary<object, object> map);
        return (T)map[template];
    }

    public static T Instance<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        Copy(template.SceneObject, parent, position, rotation, out Dictionary<object, object> map);
        return (T)map[template];
    }

    private static SceneObject Copy(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation, out Dictionary<object, object> map)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException($"Template '{template.Name}' is destroyed.", nameof(template));
        if (parent != null && parent.SceneObject.IsDestroyed) throw new ArgumentException($"Parent '{parent.SceneObject.Name}' is destroyed.", nameof(parent));
        Scene scene = parent?.SceneObject.Scene ?? World.Current?.Scenes.ActiveScene
            ?? throw new InvalidOperationException("No world is running: instance templates inside a world or give a parent.");
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject copy = CopyInto(template, scene, parent, map, keepInactive: true);
        if (position is { } p) copy.Transform.Position = p;
        if (rotation is { } r) copy.Transform.Rotation = r;
        if (template.ActiveSelf) copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Copies the subtree into a scene. Outside a scene build the copy's root is left inactive (when
    /// <paramref name="keepInactive"/>) so that no call runs before every setting is in place; the caller activates it.
    /// </summary>
    internal static SceneObject CopyInto(SceneObject template, Scene scene, Transform? parent, Dictionary<object, object> map, bool keepInactive)
    {
        var pairs = new List<(Component Source, Component Copy)>();
        SceneObject root = CopyObject(template, scene, parent, map, pairs, isRoot: true);
        var copier = new SettingsCopier(map);
        foreach (var (source, copy) in pairs)
        {
            copier.CopyFields(source, copy);
            if (source is Behaviour b) ((Behaviour)copy).Enabled = b.Enabled;
        }
        if (!keepInactive && template.ActiveSelf) root.SetActive(true);
        return root;
    }

    private static SceneObject CopyObject(SceneObject source, Scene scene, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs, bool isRoot)
    {
        var copy = new SceneObject(source.Name, scene);
        // The root stays inactive until the whole copy is done; children take their own flag (their parent hides them).
        copy.SetActive(!isRoot && source.ActiveSelf);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.HideFlags = source.HideFlags;
        if (parent != null) copy.Transform.SetParent(parent, keepWorldPose: false);
        Transform from = source.Transform;
        copy.Transform.SetLocalPose(from.LocalPosition, from.LocalRotation);
        copy.Transform.LocalScale = from.LocalScale;
        map[source] = copy;

        for (int i = 0; i < source.ComponentCount; i++)
        {
            Component c = source.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            var made = (Component)Activator.CreateInstance(c.GetType())!;
            copy.AttachDormant(made);
            map[c] = made;
            pairs.Add((c, made));
        }
        for (int i = 0; i < from.ChildCount; i++)
        {
            SceneObject child = from.GetChild(i).SceneObject;
            if (!child.IsDestroyed) CopyObject(child, scene, copy.Transform, map, pairs, isRoot: false);
        }
        return copy;
    }
}
