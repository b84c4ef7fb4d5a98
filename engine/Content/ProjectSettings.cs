using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Project-wide settings from content/settings.json: layer names (the index is the layer), the tags objects may carry,
/// the physics gravity and fixed step, and the layer pairs that do not collide (every other pair does).
/// </summary>
public sealed class ProjectSettings
{
    public const int LayerCount = 32;

    public List<string> Layers = ["Default"];
    public List<string> Tags = new();
    public Vector3 Gravity = new(0f, -9.81f, 0f);
    public float FixedStep = 0.02f;
    public List<LayerPair> IgnoredCollisions = new();

    /// <summary>The layer with this name, or -1. Unnamed layers (empty strings) are never found.</summary>
    public int LayerIndex(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Layers.Count; i++)
            if (Layers[i] == name) return i;
        return -1;
    }

    public bool IsKnownTag(string tag) => tag == SceneObject.Untagged || Tags.Contains(tag);

    /// <summary>32 masks, one per layer: bit j of entry i is set when layers i and j collide.</summary>
    public int[] CollisionMasks()
    {
        var masks = new int[LayerCount];
        Array.Fill(masks, -1);
        foreach (LayerPair pair in IgnoredCollisions)
        {
            int a = LayerIndex(pair.A), b = LayerIndex(pair.B);
            if (a < 0 || b < 0) continue;
            masks[a] &= ~(1 << b);
            masks[b] &= ~(1 << a);
        }
        return masks;
    }

    /// <summary>Puts these settings into a world: the layer names, the fixed step, the physics gravity and which layers collide.</summary>
    public void ApplyTo(World world)
    {
        world.GetSystem<LayerNames>().Use(Layers);
        world.Time.FixedStep = FixedStep;
        PhysicsSettings physics = world.GetSystem<PhysicsWorld>().Settings;
        physics.Gravity = Gravity;
        int[] masks = CollisionMasks();
        for (int a = 0; a < LayerCount; a++)
            for (int b = a; b < LayerCount; b++)
                physics.SetLayersCollide(a, b, (masks[a] & (1 << b)) != 0);
    }

    /// <summary>Problems a loader cannot see field by field: too many layers, duplicates, pairs naming unknown layers.</summary>
    internal IEnumerable<(string Place, string Problem)> Check()
    {
        if (Layers.Count > LayerCount) yield return ("$.Layers", $"there are {LayerCount} layers at most, not {Layers.Count}");
        for (int i = 0; i < Layers.Count; i++)
        {
            if (Layers[i] == null) yield return ($"$.Layers[{i}]", "a layer name is a string; use \"\" for an unnamed layer");
            else if (Layers[i].Length > 0 && LayerIndex(Layers[i]) != i) yield return ($"$.Layers[{i}]", $"layer name '{Layers[i]}' is used twice");
        }
        for (int i = 0; i < Tags.Count; i++)
            if (string.IsNullOrEmpty(Tags[i]) || Tags.IndexOf(Tags[i]) != i) yield return ($"$.Tags[{i}]", "tags must be distinct, non-empty names");
        if (!(FixedStep > 0f)) yield return ("$.FixedStep", "the fixed step must be more than 0 seconds");
        for (int i = 0; i < IgnoredCollisions.Count; i++)
        {
            LayerPair? pair = IgnoredCollisions[i];
            if (pair == null) { yield return ($"$.IgnoredCollisions[{i}]", "an entry needs two layer names"); continue; }
            if (LayerIndex(pair.A) < 0) yield return ($"$.IgnoredCollisions[{i}].A", $"unknown layer '{pair.A}'");
            if (LayerIndex(pair.B) < 0) yield return ($"$.IgnoredCollisions[{i}].B", $"unknown layer '{pair.B}'");
        }
    }
}
