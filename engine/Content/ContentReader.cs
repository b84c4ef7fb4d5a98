using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace GearRun.Engine;

/// <summary>
/// One load: a scene, a template or a data asset, with everything it pulls in. Problems are collected rather than
/// thrown one by one; at the end either all that was read is handed to the library, or nothing is and the load
/// throws a <see cref="ContentException"/> listing every problem.
/// </summary>
internal sealed class ContentReader
{
    private static readonly object Failed = new();

    internal static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 64,
    };

    private static readonly string[] ObjectKeys = ["name", "id", "tag", "layer", "active", "transform", "components", "children"];
    private static readonly string[] InstanceKeys = ["template", "name", "id", "tag", "layer", "active", "transform", "overrides", "components", "children"];
    private static readonly string[] OverrideKeys = ["path", "tag", "layer", "active", "transform", "components"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "settings"];
    private static readonly string[] OverrideComponentKeys = ["type", "index", "enabled", "settings"];
    private static readonly string[] TransformKeys = ["position", "rotation", "scale"];
    private static readonly string[] ReferenceKeys = ["path", "id", "template", "component", "index"];

    private readonly ContentLibrary _library;
    private readonly ContentRegistry _registry;
    private readonly List<ContentError> _errors = new();
    private readonly Dictionary<string, DataAsset> _newAssets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failedFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _newTemplates = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _madePrototypes = new();
    private readonly List<string> _templateStack = new();
    private FileContext _file = new("", null, null);

    public ContentReader(ContentLibrary library)
    {
        _library = library;
        _registry = library.Registry;
    }

    private sealed class FileContext(string path, ReferenceTable? refs, Scene? scene)
    {
        public string Path { get; } = path;
        public ReferenceTable? Refs { get; } = refs;
        public Scene? Scene { get; } = scene;
        public List<(object Target, JsonElement Settings, JsonPlace Place)> Pending { get; } = new();
    }

    // ---- whole loads -----------------------------------------------------------------------------------------

    public DataAsset LoadAsset(string path)
    {
        DataAsset? asset = LoadAssetFile(path, null);
        Finish();
        return asset!;
    }

    public SceneObject LoadTemplate(string path)
    {
        SceneObject? root = LoadTemplateFile(path, null, forInstancing: false);
        Finish();
        return root!;
    }

    public void BuildScene(Scene scene, string path)
    {
        string? file = Normalize(path, null);
        if (file != null)
        {
            FileContext outer = Enter(new FileContext(file, new ReferenceTable(), scene));
            using (JsonDocument? doc = Open(file))
            {
                if (doc != null && ExpectObject(doc.RootElement, JsonPlace.Root, "a scene: {\"objects\": [ … ]}"))
                {
                    JsonElement root = doc.RootElement;
                    CheckKeys(root, JsonPlace.Root, ["objects", SchemaKey]);
                    if (Required(root, "objects", JsonPlace.Root, JsonValueKind.Array, "a list of objects") is { } objects)
                    {
                        JsonPlace at = JsonPlace.Root.Property("objects");
                        int i = 0;
                        foreach (JsonElement node in objects.EnumerateArray())
                        {
                            SceneObject? made = BuildNode(node, null, at.Index(i++));
                            if (made != null) _file.Refs!.AddRoot(made);
                        }
                    }
                    ApplyPendingSettings();
                }
            }
            Leave(outer);
        }
        Finish();
    }

    /// <summary>
    /// A file may name its schema at the top, as editors read it there to complete and check while typing; the
    /// game has no use for it and reads past it.
    /// </summary>
    public const string SchemaKey = "$schema";

    public ProjectSettings ReadSettings(string path)
    {
        var settings = new ProjectSettings();
        FileContext outer = Enter(new FileContext(path, null, null));
        using (JsonDocument? doc = Open(path))
        {
            if (doc != null && ExpectObject(doc.RootElement, JsonPlace.Root, "the project settings"))
            {
                ReadFields(settings, doc.RootElement, JsonPlace.Root, null);
                foreach (var (place, problem) in settings.Check()) _errors.Add(new ContentError(path, place, problem));
            }
        }
        Leave(outer);
        Finish();
        return settings;
    }

    public List<string> ReadBuildList(string path)
    {
        var scenes = new List<string>();
        FileContext outer = Enter(new FileContext(path, null, null));
        using (JsonDocument? doc = Open(path))
        {
            if (doc != null && ExpectObject(doc.RootElement, JsonPlace.Root, "a build list: {\"scenes\": [ … ]}"))
            {
                CheckKeys(doc.RootElement, JsonPlace.Root, ["scenes", SchemaKey]);
                if (Required(doc.RootElement, "scenes", JsonPlace.Root, JsonValueKind.Array, "a list of scene file paths") is { } list)
                {
                    JsonPlace at = JsonPlace.Root.Property("scenes");
                    var names = new HashSet<string>(StringComparer.Ordinal);
                    int i = 0;
                    foreach (JsonElement entry in list.EnumerateArray())
                    {
                        JsonPlace place = at.Index(i++);
                        if (entry.ValueKind != JsonValueKind.String) { WrongKind(place, "a scene file path", entry); continue; }
                        string? scene = Normalize(entry.GetString()!, place);
                        if (scene == null) continue;
                        if (!scene.EndsWith(ContentLibrary.SceneSuffix, StringComparison.Ordinal))
                            Error(place, $"'{scene}' is not a scene file (*{ContentLibrary.SceneSuffix})");
                        else if (!File.Exists(_library.FullPath(scene)))
                            Error(place, $"scene file '{scene}' not found");
                        else if (!names.Add(ContentLibrary.SceneNameOf(scene)))
                            Error(place, $"two scenes in the build are named '{ContentLibrary.SceneNameOf(scene)}'");
                        else scenes.Add(scene);
                    }
                }
            }
        }
        Leave(outer);
        Finish();
        return scenes;
    }

    private void Finish()
    {
        if (_errors.Count == 0)
        {
            _library.Commit(_newAssets, _newTemplates);
            // Every asset of this load is complete now, references to each other included.
            foreach (DataAsset asset in _newAssets.Values) asset.NotifyLoaded();
            foreach (DataAsset asset in _newAssets.Values) asset.NotifyLoadFinished();
            return;
        }
        // Whole or nothing: prototypes made for this load go, and no asset of it is remembered.
        foreach (SceneObject made in _madePrototypes) SceneObject.DestroyNow(made);
        throw new ContentException(_errors.Distinct().ToList());
    }

    private FileContext Enter(FileContext context)
    {
        FileContext outer = _file;
        _file = context;
        return outer;
    }

    private void Leave(FileContext outer) => _file = outer;

    // ---- files -----------------------------------------------------------------------------------------------

    /// <summary>A missing file is the referring file's problem, reported where it names it.</summary>
    private bool Exists(string path, JsonPlace? referrer)
    {
        if (File.Exists(_library.FullPath(path))) return true;
        _failedFiles.Add(path);
        ErrorAt(referrer, path, referrer == null ? "file not found" : $"file '{path}' not found");
        return false;
    }

    private JsonDocument? Open(string path)
    {
        string full = _library.FullPath(path);
        // A level open in the editor is read as it is being edited, not as it was last saved.
        byte[]? bytes = _library.UnsavedBytes(path);
        if (bytes == null)
        {
            try
            {
                if (!File.Exists(full))
                {
                    _errors.Add(new ContentError(path, "$", "file not found"));
                    return null;
                }
                bytes = File.ReadAllBytes(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _errors.Add(new ContentError(path, "$", $"file could not be read: {e.Message}"));
                return null;
            }
        }
        try
        {
            return JsonDocument.Parse(bytes, DocumentOptions);
        }
        catch (JsonException e)
        {
            string message = e.Message;
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            _errors.Add(new ContentError(path, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", $"malformed JSON: {message}"));
            return null;
        }
    }

    /// <summary>
    /// Content paths are relative to the content folder, with forward slashes. One spelling per file keeps "one
    /// instance per file" true, and a path that climbs out of the folder is refused.
    /// </summary>
    private string? Normalize(string raw, JsonPlace? place)
    {
        string? problem = ContentLibrary.NormalizePath(raw, out string normalized);
        if (problem == null) return normalized;
        if (place != null) Error(place, problem);
        else _errors.Add(new ContentError(raw, "$", problem));
        return null;
    }

    private DataAsset? LoadAssetFile(string rawPath, JsonPlace? referrer)
    {
        string? path = Normalize(rawPath, referrer);
        if (path == null) return null;
        if (_library.TryGetLoadedAsset(path, out DataAsset? known)) return known;
        if (_newAssets.TryGetValue(path, out DataAsset? fresh)) return fresh;
        if (_failedFiles.Contains(path)) return null;
        if (!path.EndsWith(ContentLibrary.AssetSuffix, StringComparison.Ordinal))
        {
            ErrorAt(referrer, path, $"'{path}' is not a data asset file (*{ContentLibrary.AssetSuffix})");
            return null;
        }

        if (!Exists(path, referrer)) return null;
        FileContext outer = Enter(new FileContext(path, null, null));
        int errorsBefore = _errors.Count;
        DataAsset? asset = null;
        using (JsonDocument? doc = Open(path))
        {
            if (doc != null && ExpectObject(doc.RootElement, JsonPlace.Root, "a data asset: {\"$type\": …}"))
            {
                JsonElement root = doc.RootElement;
                if (Required(root, "$type", JsonPlace.Root, JsonValueKind.String, "the asset's type name") is { } typeName)
                {
                    Type? type = _registry.Resolve(typeName.GetString()!, typeof(DataAsset), out string? problem);
                    if (type == null) Error(JsonPlace.Root.Property("$type"), problem!);
                    else if (Construct(type, JsonPlace.Root) is DataAsset made)
                    {
                        asset = made;
                        asset.Name = ContentLibrary.StemOf(path);
                        _newAssets[path] = asset; // before its fields, so assets that refer back to it find it
                        ReadFields(asset, root, JsonPlace.Root, "$type");
                        if (_errors.Count == errorsBefore) CheckSettings(asset, JsonPlace.Root);
                    }
                }
            }
        }
        Leave(outer);
        if (_errors.Count > errorsBefore) _failedFiles.Add(path);
        return asset;
    }

    private SceneObject? LoadTemplateFile(string rawPath, JsonPlace? referrer, bool forInstancing)
    {
        string? path = Normalize(rawPath, referrer);
        if (path == null) return null;
        int onStack = _templateStack.IndexOf(path);
        if (onStack >= 0)
        {
            // Referring to a template that is being read is fine once its objects exist; copying it is not.
            if (!forInstancing && _newTemplates.TryGetValue(path, out SceneObject? partial)) return partial;
            string cycle = string.Join(" → ", _templateStack.Skip(onStack).Append(path));
            ErrorAt(referrer, path, $"template cycle: {cycle}");
            return null;
        }
        if (_library.TryGetLoadedTemplate(path, out SceneObject? known)) return known;
        if (_newTemplates.TryGetValue(path, out SceneObject? fresh)) return fresh;
        if (_failedFiles.Contains(path)) return null;
        if (!path.EndsWith(ContentLibrary.TemplateSuffix, StringComparison.Ordinal))
        {
            ErrorAt(referrer, path, $"'{path}' is not a template file (*{ContentLibrary.TemplateSuffix})");
            return null;
        }

        if (!Exists(path, referrer)) return null;
        FileContext outer = Enter(new FileContext(path, new ReferenceTable(), _library.PrototypeScene));
        _templateStack.Add(path);
        int errorsBefore = _errors.Count;
        SceneObject? root = null;
        using (JsonDocument? doc = Open(path))
        {
            if (doc != null && ExpectObject(doc.RootElement, JsonPlace.Root, "a template: {\"root\": { … }}"))
            {
                CheckKeys(doc.RootElement, JsonPlace.Root, ["root", SchemaKey]);
                if (Required(doc.RootElement, "root", JsonPlace.Root, JsonValueKind.Object, "the template's root object") is { } node)
                {
                    root = BuildNode(node, null, JsonPlace.Root.Property("root"));
                    if (root != null)
                    {
                        _madePrototypes.Add(root);
                        _file.Refs!.AddRoot(root);
                        _newTemplates[path] = root;
                    }
                    ApplyPendingSettings();
                }
            }
        }
        _templateStack.RemoveAt(_templateStack.Count - 1);
        Leave(outer);
        if (_errors.Count > errorsBefore) _failedFiles.Add(path);
        return root;
    }

    // ---- objects ---------------------------------------------------------------------------------------------

    private SceneObject? BuildNode(JsonElement node, Transform? parent, JsonPlace place)
    {
        if (!ExpectObject(node, place, "an object")) return null;
        bool isInstance = node.TryGetProperty("template", out JsonElement templatePath);
        CheckKeys(node, place, isInstance ? InstanceKeys : ObjectKeys);

        SceneObject obj;
        if (isInstance)
        {
            if (templatePath.ValueKind != JsonValueKind.String) { WrongKind(place.Property("template"), "a template file path", templatePath); return null; }
            SceneObject? template = LoadTemplateFile(templatePath.GetString()!, place.Property("template"), forInstancing: true);
            if (template == null) return null;
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            obj = Templates.CopyInto(template, _file.Scene!, parent, map, keepInactive: false);
        }
        else
        {
            obj = new SceneObject("Object", _file.Scene);
            if (parent != null) obj.Transform.SetParent(parent, keepWorldPose: false);
        }

        ReadObjectProperties(obj, node, place, isInstance);
        if (node.TryGetProperty("id", out JsonElement id))
        {
            if (id.ValueKind != JsonValueKind.String || id.GetString()!.Length == 0) WrongKind(place.Property("id"), "a non-empty id string", id);
            else if (!_file.Refs!.AddId(id.GetString()!, obj)) Error(place.Property("id"), $"id '{id.GetString()}' is used twice in this file");
        }
        if (isInstance && node.TryGetProperty("overrides", out JsonElement overrides)) ApplyOverrides(obj, overrides, place.Property("overrides"));
        if (node.TryGetProperty("components", out JsonElement components)) AddComponents(obj, components, place.Property("components"));
        if (node.TryGetProperty("children", out JsonElement children))
        {
            JsonPlace at = place.Property("children");
            if (children.ValueKind != JsonValueKind.Array) WrongKind(at, "a list of objects", children);
            else
            {
                int i = 0;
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
        ReadTagLayerActiveTransform(obj, node, place);
    }

    private void ReadTagLayerActiveTransform(SceneObject obj, JsonElement node, JsonPlace place)
    {
        if (node.TryGetProperty("tag", out JsonElement tag))
        {
            JsonPlace at = place.Property("tag");
            if (tag.ValueKind != JsonValueKind.String || tag.GetString()!.Length == 0) WrongKind(at, "a tag name", tag);
            else if (_library.HasSettingsFile && !Settings.IsKnownTag(tag.GetString()!)) Error(at, $"unknown tag '{tag.GetString()}' (tags are listed in {ContentLibrary.SettingsFile})");
            else obj.Tag = tag.GetString()!;
        }
        if (node.TryGetProperty("layer", out JsonElement layer))
        {
            JsonPlace at = place.Property("layer");
            if (layer.ValueKind == JsonValueKind.Number)
            {
                if (layer.TryGetInt32(out int n) && (uint)n < ProjectSettings.LayerCount) obj.Layer = n;
                else Error(at, "a layer number is 0 to 31");
            }
            else if (layer.ValueKind == JsonValueKind.String)
            {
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
            if (Construct(type, at) is not Component component) continue;
            obj.AttachDormant(component);
            ReadComponentBody(component, entry, at);
        }
    }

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

    private void ApplyOverrides(SceneObject instance, JsonElement list, JsonPlace place)
    {
        if (list.ValueKind != JsonValueKind.Array) { WrongKind(place, "a list of overrides", list); return; }
        int i = 0;
        foreach (JsonElement entry in list.EnumerateArray())
        {
            JsonPlace at = place.Index(i++);
            if (!ExpectObject(entry, at, "an override: {\"path\": …}")) continue;
            CheckKeys(entry, at, OverrideKeys);
            SceneObject? target = instance;
            if (entry.TryGetProperty("path", out JsonElement path))
            {
                if (path.ValueKind != JsonValueKind.String) { WrongKind(at.Property("path"), "a path inside the instance", path); continue; }
                string p = path.GetString()!;
                target = p.Length == 0 ? instance : instance.Transform.Find(p)?.SceneObject;
                if (target == null) { Error(at.Property("path"), $"the template instance has no object at '{p}'"); continue; }
            }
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
                int index = 0;
                if (c.TryGetProperty("index", out JsonElement ix) && !(ix.ValueKind == JsonValueKind.Number && ix.TryGetInt32(out index) && index >= 0))
                {
                    WrongKind(cp.Property("index"), "a component index of 0 or more", ix);
                    continue;
                }
                Component? component = FindComponent(target, type, index);
                if (component == null) { Error(cp, $"'{target.Name}' has no {Ordinal(index)}{type.Name} to override"); continue; }
                ReadComponentBody(component, c, cp);
            }
        }
    }

    private void ApplyPendingSettings()
    {
        List<(object Target, JsonElement Settings, JsonPlace Place)> pending = _file.Pending;
        var readWell = new List<int>();
        for (int i = 0; i < pending.Count; i++)
        {
            int errorsBefore = _errors.Count;
            ReadFields(pending[i].Target, pending[i].Settings, pending[i].Place, null);
            if (_errors.Count == errorsBefore) readWell.Add(i);
        }
        // Settings that only make sense together are judged once every setting of the file is in.
        foreach (int i in readWell) CheckSettings(pending[i].Target, pending[i].Place);
        pending.Clear();
    }

    private void CheckSettings(object target, JsonPlace place)
    {
        if (target is ISettingsCheck check && check.SettingsProblem() is { } problem) Error(place, problem);
    }

    // ---- settings and values ---------------------------------------------------------------------------------

    private void ReadFields(object target, JsonElement node, JsonPlace place, string? skip)
    {
        if (!ExpectObject(node, place, $"the settings of {target.GetType().Name}")) return;
        StoredType stored = StoredType.For(target.GetType());
        HashSet<string>? seen = null;
        foreach (JsonProperty property in node.EnumerateObject())
        {
            string key = property.Name;
            if (key == skip || (key == SchemaKey && ReferenceEquals(place, JsonPlace.Root))) continue;
            JsonPlace at = place.Property(key);
            if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(key)) { Error(at, $"'{key}' is given twice"); continue; }
            StoredField? field = stored.Find(key);
            if (field == null) { Error(at, $"unknown field '{key}' on {target.GetType().Name}"); continue; }
            if (field.Shape.Kind == ValueKind.Unsupported) { Error(at, $"field '{key}' cannot be set from content: {field.Shape.Reason}"); continue; }
            object? value = ReadValue(property.Value, field.Shape, at);
            if (value != Failed) field.Set(target, value);
        }
    }

    private object? ReadValue(JsonElement e, ValueShape shape, JsonPlace place)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            // A list written as null holds nothing: code that walks it must not meet a null it never expects.
            if (shape.Kind is ValueKind.List or ValueKind.Array) return shape.NewList(0);
            if (shape.AcceptsNull) return null;
            return WrongKind(place, Expected(shape), e);
        }
        switch (shape.Kind)
        {
            case ValueKind.Bool:
                return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : WrongKind(place, "true or false", e);
            case ValueKind.Integer:
                return ReadInteger(e, shape, place);
            case ValueKind.Float:
                return ReadFloat(e, shape.Type, place);
            case ValueKind.String:
                return e.ValueKind == JsonValueKind.String ? e.GetString() : WrongKind(place, "a string", e);
            case ValueKind.Enum:
                return ReadEnum(e, shape, place);
            case ValueKind.Vector2:
                return ReadFloats(e, 2, place, "[x, y]") is { } v2 ? new Vector2(v2[0], v2[1]) : Failed;
            case ValueKind.Vector3:
                return ReadFloats(e, 3, place, "[x, y, z]") is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : Failed;
            case ValueKind.Vector4:
                return ReadFloats(e, 4, place, "[x, y, z, w]") is { } v4 ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : Failed;
            case ValueKind.Quaternion:
                return ReadFloats(e, 3, place, "Euler angles in degrees [x, y, z]") is { } q ? Rotation.Euler(q[0], q[1], q[2]) : Failed;
            case ValueKind.Colour:
                return ReadColour(e, place);
            case ValueKind.LayerMask:
                return ReadLayerMask(e, place);
            case ValueKind.List:
            case ValueKind.Array:
                return ReadList(e, shape, place);
            case ValueKind.Record:
                return ReadRecord(e, shape.Type, place, typeRequired: false);
            case ValueKind.Polymorphic:
                if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$type", out _)) return ReadRecord(e, shape.Type, place, typeRequired: true);
                if (e.ValueKind == JsonValueKind.Object && IsReference(e)) return ReadReference(e, shape, place);
                if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out _)) return ReadAssetReference(e, shape.Type, place);
                return WrongKind(place, $"an entry that names its type: {{\"$type\": …}} (any storable {TypeNames.Display(shape.Type)})", e);
            case ValueKind.ObjectRef:
            case ValueKind.TransformRef:
            case ValueKind.ComponentRef:
                return ReadReference(e, shape, place);
            case ValueKind.AssetRef:
                return ReadAssetReference(e, shape.Type, place);
            case ValueKind.Event:
                return Error(place, "editor events are connected by code; leave this out or null");
            default:
                return Error(place, $"cannot be set from content: {shape.Reason}");
        }
    }

    private object ReadInteger(JsonElement e, ValueShape shape, JsonPlace place)
    {
        if (e.ValueKind != JsonValueKind.Number) return WrongKind(place, "a whole number", e);
        if (!e.TryGetDecimal(out decimal d) || d != decimal.Truncate(d)) return Error(place, $"expected a whole number, got {e.GetRawText()}");
        if (d < shape.Min || d > shape.Max) return Error(place, $"{e.GetRawText()} is out of range for {shape.Type.Name} ({shape.Min} to {shape.Max})");
        return Convert.ChangeType(d, shape.Type, CultureInfo.InvariantCulture);
    }

    private object ReadFloat(JsonElement e, Type type, JsonPlace place)
    {
        if (e.ValueKind != JsonValueKind.Number) return WrongKind(place, "a number", e);
        if (!e.TryGetDouble(out double d) || !double.IsFinite(d)) return Error(place, $"{e.GetRawText()} is not a finite number");
        if (type == typeof(double)) return d;
        float f = (float)d;
        return float.IsFinite(f) ? f : Error(place, $"{e.GetRawText()} is too large for a float");
    }

    private object ReadEnum(JsonElement e, ValueShape shape, JsonPlace place)
    {
        IReadOnlyDictionary<string, object> names = shape.EnumValues;
        string expected = $"a {shape.Type.Name} name ({string.Join(", ", names.Keys)})";
        if (e.ValueKind == JsonValueKind.String)
        {
            return names.TryGetValue(e.GetString()!, out object? value)
                ? value
                : Error(place, $"unknown {shape.Type.Name} name '{e.GetString()}' (one of {string.Join(", ", names.Keys)})");
        }
        if (shape.IsFlags && e.ValueKind == JsonValueKind.Array)
        {
            ulong bits = 0;
            int i = 0;
            bool ok = true;
            foreach (JsonElement item in e.EnumerateArray())
            {
                JsonPlace at = place.Index(i++);
                if (item.ValueKind == JsonValueKind.String && names.TryGetValue(item.GetString()!, out object? flag))
                    bits |= Convert.ToUInt64(flag, CultureInfo.InvariantCulture);
                else
                {
                    ok = false;
                    if (item.ValueKind == JsonValueKind.String) Error(at, $"unknown {shape.Type.Name} name '{item.GetString()}'");
                    else WrongKind(at, expected, item);
                }
            }
            return ok ? Enum.ToObject(shape.Type, bits) : Failed;
        }
        return WrongKind(place, shape.IsFlags ? expected + " or a list of them" : expected, e);
    }

    private float[]? ReadFloats(JsonElement e, int count, JsonPlace place, string expected)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) { WrongKind(place, expected, e); return null; }
        var values = new float[count];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            if (ReadFloat(item, typeof(float), place.Index(i)) is not float f) return null;
            values[i++] = f;
        }
        return values;
    }

    private object ReadColour(JsonElement e, JsonPlace place)
    {
        const string expected = "a colour: [r, g, b], [r, g, b, a], \"#RRGGBB\" / \"#RRGGBBAA\" or a plain name";
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            return Colour.TryParse(s, out Colour colour) ? colour : Error(place, $"'{s}' is not {expected}");
        }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            float[]? c = ReadFloats(e, e.GetArrayLength(), place, expected);
            if (c == null) return Failed;
            return new Colour(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        }
        return WrongKind(place, expected, e);
    }

    /// <summary>A layer mask: its bits as a number, or a list of layers by name (from the project settings) or number.</summary>
    private object ReadLayerMask(JsonElement e, JsonPlace place)
    {
        const string expected = "a layer mask: a number, or a list of layer names or numbers";
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetInt64(out long bits) && bits >= int.MinValue && bits <= uint.MaxValue ? new LayerSet(unchecked((int)bits)) : WrongKind(place, expected, e);
        if (e.ValueKind != JsonValueKind.Array) return WrongKind(place, expected, e);
        int mask = 0;
        bool ok = true;
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            JsonPlace at = place.Index(i++);
            int layer = -1;
            if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out int n) && n is >= 0 and < ProjectSettings.LayerCount) layer = n;
            else if (item.ValueKind == JsonValueKind.String) layer = _library.Settings.Layers.IndexOf(item.GetString()!);
            if (layer < 0)
            {
                ok = false;
                Error(at, item.ValueKind == JsonValueKind.String ? $"no layer named '{item.GetString()}' in the project settings" : $"{item.GetRawText()} is not a layer (0 to 31)");
                continue;
            }
            mask |= 1 << layer;
        }
        return ok ? new LayerSet(mask) : Failed;
    }

    private object ReadList(JsonElement e, ValueShape shape, JsonPlace place)
    {
        if (e.ValueKind != JsonValueKind.Array) return WrongKind(place, $"a list of {Expected(shape.Element)}", e);
        ValueShape element = shape.Element;
        int count = e.GetArrayLength();
        IList list = shape.NewList(count);
        int i = 0;
        bool ok = true;
        foreach (JsonElement item in e.EnumerateArray())
        {
            object? value = ReadValue(item, element, place.Index(i));
            if (value == Failed) ok = false;
            else if (shape.Kind == ValueKind.Array) list[i] = value;
            else list.Add(value);
            i++;
        }
        return ok ? list : Failed;
    }

    private object? ReadRecord(JsonElement e, Type declared, JsonPlace place, bool typeRequired)
    {
        if (e.ValueKind != JsonValueKind.Object) return WrongKind(place, $"a {TypeNames.Display(declared)} record: {{ … }}", e);
        Type type = declared;
        if (e.TryGetProperty("$type", out JsonElement typeName))
        {
            JsonPlace at = place.Property("$type");
            if (typeName.ValueKind != JsonValueKind.String) return WrongKind(at, "a type name", typeName);
            Type? resolved = _registry.Resolve(typeName.GetString()!, declared, out string? problem);
            if (resolved == null) return Error(at, problem!);
            if (!resolved.IsDefined(typeof(StorableAttribute), false)) return Error(at, $"type '{typeName.GetString()}' is not a storable entry type");
            type = resolved;
        }
        else if (typeRequired) return Error(place, "an entry here names its type with \"$type\"");
        if (!_registry.IsAllowed(type)) return Error(place, $"type {TypeNames.Display(type)} is not in the content allow-list");
        object? record = Construct(type, place);
        if (record == null) return Failed;
        ReadFields(record, e, place, "$type");
        return record;
    }

    private static bool IsReference(JsonElement e)
        => e.TryGetProperty("path", out _) || e.TryGetProperty("id", out _) || e.TryGetProperty("template", out _);

    private object? ReadReference(JsonElement e, ValueShape shape, JsonPlace place)
    {
        const string expected = "a reference: {\"path\": …}, {\"id\": …} or {\"template\": …}, with \"component\" for a component";
        if (e.ValueKind != JsonValueKind.Object) return WrongKind(place, expected, e);
        CheckKeys(e, place, ReferenceKeys);
        string? path = null, id = null, template = null, componentName = null;
        int index = 0, forms = 0;
        foreach (JsonProperty p in e.EnumerateObject())
        {
            JsonPlace at = place.Property(p.Name);
            switch (p.Name)
            {
                case "path" or "id" or "template" or "component":
                    if (p.Value.ValueKind != JsonValueKind.String) return WrongKind(at, "a string", p.Value);
                    string text = p.Value.GetString()!;
                    if (p.Name == "path") { path = text; forms++; }
                    else if (p.Name == "id") { id = text; forms++; }
                    else if (p.Name == "template") { template = text; forms++; }
                    else componentName = text;
                    break;
                case "index":
                    if (!(p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out index) && index >= 0))
                        return WrongKind(at, "a component index of 0 or more", p.Value);
                    break;
            }
        }
        if (forms != 1) return Error(place, expected);

        SceneObject? target;
        if (template != null)
        {
            target = LoadTemplateFile(template, place.Property("template"), forInstancing: false);
            if (target == null) return Failed;
        }
        else if (_file.Refs == null)
        {
            return Error(place, "a data asset cannot refer to scene objects; refer to a template instead");
        }
        else if (id != null)
        {
            target = _file.Refs.FindId(id);
            if (target == null) return Error(place.Property("id"), $"dangling reference: no object with id '{id}' in this file");
        }
        else
        {
            target = _file.Refs.FindPath(path!, out bool ambiguous);
            if (ambiguous) return Error(place.Property("path"), $"path '{path}' fits more than one object; give the one you mean an \"id\"");
            if (target == null) return Error(place.Property("path"), $"dangling reference: no object at path '{path}' in this file");
        }

        if (shape.Kind is ValueKind.ObjectRef or ValueKind.TransformRef || (shape.Type == typeof(object) && componentName == null))
        {
            if (componentName != null) return Error(place.Property("component"), $"this field holds a {TypeNames.Display(shape.Type)}, not a component");
            return shape.Kind == ValueKind.TransformRef ? target.Transform : target;
        }
        Type wanted = shape.Type;
        if (componentName != null)
        {
            Type? named = _registry.Resolve(componentName, typeof(Component), out string? problem);
            if (named == null) return Error(place.Property("component"), problem!);
            if (!shape.Type.IsAssignableFrom(named)) return Error(place.Property("component"), $"a {named.Name} does not fit a field of type {TypeNames.Display(shape.Type)}");
            wanted = named;
        }
        Component? found = FindComponent(target, wanted, index);
        return found ?? Error(place, $"dangling reference: '{target.Name}' has no {Ordinal(index)}{TypeNames.Display(wanted)}");
    }

    private object? ReadAssetReference(JsonElement e, Type declared, JsonPlace place)
    {
        if (e.ValueKind != JsonValueKind.Object || e.EnumerateObject().Count() != 1
            || !e.TryGetProperty("asset", out JsonElement path) || path.ValueKind != JsonValueKind.String)
            return WrongKind(place, "an asset reference: {\"asset\": \"path/of/file.asset.json\"}", e);
        DataAsset? asset = LoadAssetFile(path.GetString()!, place.Property("asset"));
        if (asset == null) return Failed;
        if (!declared.IsInstanceOfType(asset))
            return Error(place.Property("asset"), $"asset '{path.GetString()}' is a {asset.GetType().Name}, this field needs a {TypeNames.Display(declared)}");
        return asset;
    }

    private static Component? FindComponent(SceneObject target, Type type, int index)
    {
        for (int i = 0; i < target.ComponentCount; i++)
        {
            Component c = target.GetComponentAt(i);
            if (c.IsDestroyed || !type.IsInstanceOfType(c)) continue;
            if (index-- == 0) return c;
        }
        return null;
    }

    /// <summary>Makes an allow-listed type; a constructor that throws is the file's problem to report, not a crash.</summary>
    private object? Construct(Type type, JsonPlace place)
    {
        if (!_registry.IsAllowed(type)) { Error(place, $"type {TypeNames.Display(type)} is not in the content allow-list"); return null; }
        try
        {
            return Activator.CreateInstance(type);
        }
        catch (TargetInvocationException e)
        {
            Error(place, $"making a {type.Name} failed: {e.InnerException?.Message ?? e.Message}");
            return null;
        }
    }

    // ---- problems --------------------------------------------------------------------------------------------

    private ProjectSettings Settings => _library.SettingsOrDefault(_errors);

    private static string Ordinal(int index) => index == 0 ? "" : $"component #{index} of type ";

    private static string Expected(ValueShape shape) => shape.Kind switch
    {
        ValueKind.Bool => "true or false",
        ValueKind.Integer => "a whole number",
        ValueKind.Float => "a number",
        ValueKind.String => "a string",
        ValueKind.Enum => $"a {shape.Type.Name} name",
        ValueKind.Vector2 => "[x, y]",
        ValueKind.Vector3 => "[x, y, z]",
        ValueKind.Vector4 => "[x, y, z, w]",
        ValueKind.Quaternion => "Euler angles [x, y, z]",
        ValueKind.Colour => "a colour",
        ValueKind.LayerMask => "a layer mask",
        ValueKind.Record => $"a {TypeNames.Display(shape.Type)} record",
        _ => TypeNames.Display(shape.Type),
    };

    private void CheckKeys(JsonElement node, JsonPlace place, string[] allowed)
    {
        HashSet<string>? seen = null;
        foreach (JsonProperty p in node.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
                Error(place.Property(p.Name), $"unknown key '{p.Name}' (expected {string.Join(", ", allowed)})");
            else if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(p.Name))
                Error(place.Property(p.Name), $"'{p.Name}' is given twice");
        }
    }

    private bool ExpectObject(JsonElement e, JsonPlace place, string what)
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        WrongKind(place, what, e);
        return false;
    }

    private JsonElement? Required(JsonElement node, string key, JsonPlace place, JsonValueKind kind, string what)
    {
        if (!node.TryGetProperty(key, out JsonElement value)) { Error(place, $"\"{key}\" is missing ({what})"); return null; }
        if (value.ValueKind != kind) { WrongKind(place.Property(key), what, value); return null; }
        return value;
    }

    private object WrongKind(JsonPlace place, string expected, JsonElement got)
        => Error(place, $"expected {expected}, got {Describe(got)}");

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the string \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {Shorten(e.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private object Error(JsonPlace place, string problem)
    {
        _errors.Add(new ContentError(_file.Path, place.ToString(), problem));
        return Failed;
    }

    private void ErrorAt(JsonPlace? referrer, string path, string problem)
    {
        if (referrer != null) Error(referrer, problem);
        else _errors.Add(new ContentError(path, "$", problem));
    }
}
