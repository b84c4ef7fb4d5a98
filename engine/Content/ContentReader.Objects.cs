/*
 * Builds scene objects from JSON nodes, either new ones or copies of a template, and hangs
 * components and children on them. BuildNode recurses down the tree and attaches each component
 * dormant, while the component's settings are only queued in _file.Pending. ApplyPendingSettings
 * has to run after the whole tree is built and while the JSON document is still open, because
 * queued settings may refer to any object in the file. Most problems are recorded as errors at
 * their place in the file and reading goes on, so one load can report several. The code works
 * against _file, the context of the file being read, which changes while a nested template or
 * asset is loaded.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace GearRun.Engine;

// The reader's third job: scene objects built from their nodes, template instances with their overrides, and
// the components on them.
internal sealed partial class ContentReader
{
    // ---- objects ---------------------------------------------------------------------------------------------

    private SceneObject? BuildNode(JsonElement node, Transform? parent, JsonPlace place)
    {
        // Returning null gives up this node and its subtree. The loop over children ignores the
        // result, so the siblings are still built.
        if (!ExpectObject(node, place, "an object")) return null;
        // The mere presence of "template" makes the node an instance, which also decides the set
        // of keys it may have.
        bool isInstance = node.TryGetProperty("template", out JsonElement templatePath);
        CheckKeys(node, place, isInstance ? InstanceKeys : ObjectKeys);

        SceneObject obj;
        if (isInstance)
        {
            if (templatePath.ValueKind != JsonValueKind.String) { WrongKind(place.Property("template"), "a template file path", templatePath); return null; }
            // Copying needs a finished template, so with forInstancing set, one that is still
            // being read is reported as a cycle.
            SceneObject? template = LoadTemplateFile(templatePath.GetString()!, place.Property("template"), forInstancing: true);
            if (template == null) return null;
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            obj = Templates.CopyInto(template, _file.Scene!, parent, map, keepInactive: false);
        }
        else
        {
            // The name "Object" lasts only when the node's own name is missing or refused, and
            // both of those are errors.
            obj = new SceneObject("Object", _file.Scene);
            if (parent != null) obj.Transform.SetParent(parent, keepWorldPose: false);
        }

        // The order from here on matters: the object gets its own properties, then its id, then
        // overrides, and only then the components and children this node adds.
        ReadObjectProperties(obj, node, place, isInstance);
        if (node.TryGetProperty("id", out JsonElement id))
        {
            // The kind is tested first because GetString throws on numbers, objects and lists.
            // AddId answers false for an id already taken in this file, and the object is kept
            // without it.
            if (id.ValueKind != JsonValueKind.String || id.GetString()!.Length == 0) WrongKind(place.Property("id"), "a non-empty id string", id);
            else if (!_file.Refs!.AddId(id.GetString()!, obj)) Error(place.Property("id"), $"id '{id.GetString()}' is used twice in this file");
        }
        // Overrides run before this node's own components and children are added, so their paths
        // and component indexes count only what came from the template.
        if (isInstance && node.TryGetProperty("overrides", out JsonElement overrides)) ApplyOverrides(obj, overrides, place.Property("overrides"));
        if (node.TryGetProperty("components", out JsonElement components)) AddComponents(obj, components, place.Property("components"));
        if (node.TryGetProperty("children", out JsonElement children))
        {
            JsonPlace at = place.Property("children");
            if (children.ValueKind != JsonValueKind.Array) WrongKind(at, "a list of objects", children);
            else
            {
                int i = 0;
                // A child attaches itself to the parent passed in, so its return value is not
                // needed. The index advances for failed children too, which keeps reported places
                // in step with the file.
                foreach (JsonElement child in children.EnumerateArray()) BuildNode(child, obj.Transform, at.Index(i++));
            }
        }
        return obj;
    }

    /// <summary>Name, tag, layer, active flag and transform; on template instances only what the file gives changes.</summary>
    private void ReadObjectProperties(SceneObject obj, JsonElement node, JsonPlace place, bool isInstance)
    {
        if (node.TryGetProperty("name", out JsonElement name))
        {
            if (name.ValueKind != JsonValueKind.String || name.GetString()!.Length == 0) WrongKind(place.Property("name"), "a non-empty name", name);
            else if (name.GetString()!.Contains('/')) Error(place.Property("name"), "an object name cannot contain '/': paths use it to separate names");
            else obj.Name = name.GetString()!;
        }
        else if (!isInstance) Error(place, "an object needs a \"name\"");
        // Overrides use this same step, but not the name handling above it.
        ReadTagLayerActiveTransform(obj, node, place);
    }

    /// <summary>
    /// Each property is optional and a missing one leaves the object's present value alone. That
    /// lets new objects, template instances and override targets share this method.
    /// </summary>
    private void ReadTagLayerActiveTransform(SceneObject obj, JsonElement node, JsonPlace place)
    {
        if (node.TryGetProperty("tag", out JsonElement tag))
        {
            JsonPlace at = place.Property("tag");
            // Tags are checked against the settings only when the folder has a settings file;
            // without one, any non-empty tag is accepted.
            if (tag.ValueKind != JsonValueKind.String || tag.GetString()!.Length == 0) WrongKind(at, "a tag name", tag);
            else if (_library.HasSettingsFile && !Settings.IsKnownTag(tag.GetString()!)) Error(at, $"unknown tag '{tag.GetString()}' (tags are listed in {ContentLibrary.SettingsFile})");
            else obj.Tag = tag.GetString()!;
        }
        if (node.TryGetProperty("layer", out JsonElement layer))
        {
            JsonPlace at = place.Property("layer");
            if (layer.ValueKind == JsonValueKind.Number)
            {
                // The cast to uint folds two range checks into one: -1 becomes 4294967295 and
                // fails the same comparison as a number that is too large. TryGetInt32 already
                // refuses fractions such as 1.5.
                if (layer.TryGetInt32(out int n) && (uint)n < ProjectSettings.LayerCount) obj.Layer = n;
                else Error(at, "a layer number is 0 to 31");
            }
            else if (layer.ValueKind == JsonValueKind.String)
            {
                // A negative index means that the name is not a known layer.
                int n = Settings.LayerIndex(layer.GetString()!);
                if (n < 0) Error(at, $"unknown layer '{layer.GetString()}' (layers are named in {ContentLibrary.SettingsFile})");
                else obj.Layer = n;
            }
            else WrongKind(at, "a layer name or number", layer);
        }
        if (node.TryGetProperty("active", out JsonElement active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActive(active.GetBoolean());
            else WrongKind(place.Property("active"), "true or false", active);
        }
        if (node.TryGetProperty("transform", out JsonElement transform)) ReadTransform(obj.Transform, transform, place.Property("transform"));
    }

    /// <summary>
    /// Values are local to the parent. Each part is applied only when ReadValue yields the expected
    /// type, so a bad rotation leaves the old rotation but does not stop position or scale.
    /// </summary>
    private void ReadTransform(Transform transform, JsonElement node, JsonPlace place)
    {
        if (!ExpectObject(node, place, "a transform: {\"position\", \"rotation\", \"scale\"}")) return;
        CheckKeys(node, place, TransformKeys);
        if (node.TryGetProperty("position", out JsonElement p) && ReadValue(p, ValueShape.Of(typeof(Vector3)), place.Property("position")) is Vector3 position)
            transform.LocalPosition = position;
        if (node.TryGetProperty("rotation", out JsonElement r) && ReadValue(r, ValueShape.Of(typeof(Quaternion)), place.Property("rotation")) is Quaternion rotation)
            transform.LocalRotation = rotation;
        if (node.TryGetProperty("scale", out JsonElement s) && ReadValue(s, ValueShape.Of(typeof(Vector3)), place.Property("scale")) is Vector3 scale)
            transform.LocalScale = scale;
    }

    /// <summary>
    /// A bad entry is skipped and the rest of the list is still read. Components are attached in
    /// file order, which is the order that component indexes count in.
    /// </summary>
    private void AddComponents(SceneObject obj, JsonElement list, JsonPlace place)
    {
        if (list.ValueKind != JsonValueKind.Array) { WrongKind(place, "a list of components", list); return; }
        int i = 0;
        foreach (JsonElement entry in list.EnumerateArray())
        {
            JsonPlace at = place.Index(i++);
            if (!ExpectObject(entry, at, "a component: {\"type\": …, \"settings\": { … }}")) continue;
            CheckKeys(entry, at, ComponentKeys);
            if (Required(entry, "type", at, JsonValueKind.String, "the component's type name") is not { } typeName) continue;
            Type? type = _registry.Resolve(typeName.GetString()!, typeof(Component), out string? problem);
            if (type == null) { Error(at.Property("type"), problem!); continue; }
            // Construct has already reported the reason when it returns null.
            if (Construct(type, at) is not Component component) continue;
            // Attaching comes before the body is read, so the component can be found by references
            // from elsewhere in the file by the time the queued settings are applied.
            obj.AttachDormant(component);
            ReadComponentBody(component, entry, at);
        }
    }

    /// <summary>
    /// Serves both newly made components and existing ones reached through overrides. The enabled
    /// flag takes effect at once, while settings are queued.
    /// </summary>
    private void ReadComponentBody(Component component, JsonElement entry, JsonPlace at)
    {
        if (entry.TryGetProperty("enabled", out JsonElement enabled))
        {
            if (component is not Behaviour behaviour) Error(at.Property("enabled"), $"{component.GetType().Name} has no enabled flag");
            else if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False) behaviour.Enabled = enabled.GetBoolean();
            else WrongKind(at.Property("enabled"), "true or false", enabled);
        }
        // Settings wait until every object of the file exists, so references can point anywhere in it.
        if (entry.TryGetProperty("settings", out JsonElement settings))
            _file.Pending.Add((component, settings, at.Property("settings")));
    }

    /// <summary>
    /// Changes objects and components inside one instance. The instance is a copy, so the shared
    /// template keeps its own values. A faulty entry is skipped without dropping the others.
    /// </summary>
    private void ApplyOverrides(SceneObject instance, JsonElement list, JsonPlace place)
    {
        if (list.ValueKind != JsonValueKind.Array) { WrongKind(place, "a list of overrides", list); return; }
        int i = 0;
        foreach (JsonElement entry in list.EnumerateArray())
        {
            JsonPlace at = place.Index(i++);
            if (!ExpectObject(entry, at, "an override: {\"path\": …}")) continue;
            CheckKeys(entry, at, OverrideKeys);
            // Without a "path" the override applies to the root of the instance; an empty path
            // means the same.
            SceneObject? target = instance;
            if (entry.TryGetProperty("path", out JsonElement path))
            {
                if (path.ValueKind != JsonValueKind.String) { WrongKind(at.Property("path"), "a path inside the instance", path); continue; }
                string p = path.GetString()!;
                target = p.Length == 0 ? instance : instance.Transform.Find(p)?.SceneObject;
                if (target == null) { Error(at.Property("path"), $"the template instance has no object at '{p}'"); continue; }
            }
            // This runs before the entry's components are looked at, so tag, layer, active flag
            // and transform still apply when the component list turns out to be malformed.
            ReadTagLayerActiveTransform(target, entry, at);
            if (!entry.TryGetProperty("components", out JsonElement components)) continue;
            JsonPlace cat = at.Property("components");
            if (components.ValueKind != JsonValueKind.Array) { WrongKind(cat, "a list of component overrides", components); continue; }
            int j = 0;
            foreach (JsonElement c in components.EnumerateArray())
            {
                JsonPlace cp = cat.Index(j++);
                if (!ExpectObject(c, cp, "a component override: {\"type\": …, \"settings\": { … }}")) continue;
                CheckKeys(c, cp, OverrideComponentKeys);
                if (Required(c, "type", cp, JsonValueKind.String, "the component's type name") is not { } typeName) continue;
                Type? type = _registry.Resolve(typeName.GetString()!, typeof(Component), out string? problem);
                if (type == null) { Error(cp.Property("type"), problem!); continue; }
                // Stays 0, the first match, when no "index" is given; otherwise TryGetInt32 below
                // fills it in.
                int index = 0;
                if (c.TryGetProperty("index", out JsonElement ix) && !(ix.ValueKind == JsonValueKind.Number && ix.TryGetInt32(out index) && index >= 0))
                {
                    WrongKind(cp.Property("index"), "a component index of 0 or more", ix);
                    continue;
                }
                // Overrides never add a component: one must already be there, and it may be of a
                // type derived from the one named.
                Component? component = FindComponent(target, type, index);
                if (component == null) { Error(cp, $"'{target.Name}' has no {Ordinal(index)}{type.Name} to override"); continue; }
                // The template had its own settings applied before it was copied, so the settings
                // queued here land on top of them.
                ReadComponentBody(component, c, cp);
            }
        }
    }

    private void ApplyPendingSettings()
    {
        // Kept in a local because reading fields can load other files, and those make _file point
        // to their own context for a while.
        List<(object Target, JsonElement Settings, JsonPlace Place)> pending = _file.Pending;
        var readWell = new List<int>();
        for (int i = 0; i < pending.Count; i++)
        {
            // Comparing error counts before and after shows whether this entry, or a file it
            // pulled in, added an error. If so, its combined check is skipped, since it would
            // judge half-read values.
            int errorsBefore = _errors.Count;
            ReadFields(pending[i].Target, pending[i].Settings, pending[i].Place, null);
            if (_errors.Count == errorsBefore) readWell.Add(i);
        }
        // Settings that only make sense together are judged once every setting of the file is in.
        foreach (int i in readWell) CheckSettings(pending[i].Target, pending[i].Place);
        // The queued elements belong to a JSON document that is disposed after the load, so none
        // may stay behind.
        pending.Clear();
    }

    /// <summary>
    /// Types that do not implement ISettingsCheck pass without a check, and a null problem means
    /// the settings fit together.
    /// </summary>
    private void CheckSettings(object target, JsonPlace place)
    {
        if (target is ISettingsCheck check && check.SettingsProblem() is { } problem) Error(place, problem);
    }


    /// <summary>Makes an allow-listed type; a constructor that throws is the file's problem to report, not a crash.</summary>
    // The allow-list holds only types of the project's own assemblies.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = KeptMembers.Whole)]
    private object? Construct(Type type, JsonPlace place)
    {
        // The allow-list is asked before anything is created, so no constructor runs for a type
        // that is not on it.
        if (!_registry.IsAllowed(type)) { Error(place, $"type {TypeNames.Display(type)} is not in the content allow-list"); return null; }
        try
        {
            return Activator.CreateInstance(type);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps an exception thrown by the constructor; the inner one carries the
            // message that helps the reader of the error.
            Error(place, $"making a {type.Name} failed: {e.InnerException?.Message ?? e.Message}");
            return null;
        }
    }
}
