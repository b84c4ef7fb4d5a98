/*
 * Runs one content load from start to end and holds the state its steps share: the file being
 * read, the problems found, and the assets, templates and prototypes made so far. A load enters a
 * FileContext for its file, reads the JSON while problems pile up in the error list, returns to
 * the outer context and then calls Finish, which commits or throws. Finish clears none of this
 * state, so a second load on the same reader would carry along the errors and content of the
 * first.
 */
using System.Text.Json;

namespace GearRun.Engine;

/// <summary>
/// One load: a scene, a template or a data asset, with everything it pulls in. Problems are collected rather than
/// thrown one by one; at the end either all that was read is handed to the library, or nothing is and the load
/// throws a <see cref="ContentException"/> listing every problem. Its three jobs each have a file: reading values
/// (<c>ContentReader.Values.cs</c>), resolving files and references (<c>.References.cs</c>) and building objects
/// (<c>.Objects.cs</c>); this one holds the whole loads and the problems.
/// </summary>
internal sealed partial class ContentReader
{
    /// <summary>
    /// Marks a value that could not be read and whose problem is reported. It is recognised by
    /// reference, and must be told apart from null, which is a valid value; it must not end up in a
    /// field or a list.
    /// </summary>
    private static readonly object Failed = new();

    /// <summary>
    /// A document parsed with these options may hold comments and trailing commas. Nesting beyond
    /// 64 levels makes the parser throw a JsonException, which also limits how deep the recursive
    /// value readers can go.
    /// </summary>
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
    /// <summary>
    /// Whether this is empty decides the load in Finish, so anything that adds to it, scene checks
    /// included, makes the load fail.
    /// </summary>
    private readonly List<ContentError> _errors = new();
    private readonly ContentFile.RealFolders _realFolders = new();
    /// <summary>
    /// Kept apart from the library until Finish commits them, so a failed load leaves none of its
    /// assets there.
    /// </summary>
    private readonly Dictionary<string, DataAsset> _newAssets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failedFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _newTemplates = new(StringComparer.Ordinal);
    /// <summary>
    /// What Finish has to destroy when the load fails.
    /// </summary>
    private readonly List<SceneObject> _madePrototypes = new();
    private readonly List<string> _templateStack = new();
    /// <summary>
    /// Supplies the path that Error writes into each problem. It starts with an empty path so that
    /// it is never null.
    /// </summary>
    private FileContext _file = new("", null, null);

    public ContentReader(ContentLibrary library)
    {
        _library = library;
        _registry = library.Registry;
    }

    /// <summary>
    /// What belongs to one file while it is being read. Refs and Scene are null where no scene is
    /// being built, as for the project settings and the build list.
    /// </summary>
    private sealed class FileContext(string path, ReferenceTable? refs, Scene? scene)
    {
        public string Path { get; } = path;
        public ReferenceTable? Refs { get; } = refs;
        public Scene? Scene { get; } = scene;
        /// <summary>
        /// The elements belong to the file's JsonDocument and cannot be read once that is disposed.
        /// </summary>
        public List<(object Target, JsonElement Settings, JsonPlace Place)> Pending { get; } = new();
    }

    // ---- whole loads -----------------------------------------------------------------------------------------

    public DataAsset LoadAsset(string path)
    {
        DataAsset? asset = LoadAssetFile(path, null);
        Finish();
        // Finish throws when any error was recorded, so the asset is non-null here as long as
        // LoadAssetFile records an error whenever it returns null. LoadTemplate relies on the same
        // rule.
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
        // A null path skips the reading and goes straight to Finish, which throws if the refusal
        // was recorded.
        string? file = Normalize(path, null);
        if (file != null)
        {
            // From here until Leave, errors carry this file's path, so the two calls must stay
            // paired.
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
                            // The index advances for failed nodes too, so a reported place matches
                            // the position in the file. A null node is left out and the loop goes
                            // on to find further problems.
                            SceneObject? made = BuildNode(node, null, at.Index(i++));
                            if (made != null) _file.Refs!.AddRoot(made);
                        }
                    }
                    // Runs after the last node is built, when objects later in the list exist too,
                    // and inside the using block, because the settings are read from the open
                    // document.
                    ApplyPendingSettings();
                    // Checks get to see only a scene that was read without errors, and only when
                    // the library has a build list. They write to the same error list, so a check
                    // can still fail the load.
                    if (_errors.Count == 0 && _registry.SceneChecks.Count > 0 && _library.HasBuildList)
                        foreach (ISceneCheck check in _registry.SceneChecks) check.Check(file, scene, _errors);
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
                // Passing the Root instance itself is what lets ReadFields accept a schema key at
                // the top of the settings.
                ReadFields(settings, doc.RootElement, JsonPlace.Root, null);
                // Runs even when some fields failed, and then judges the values the settings
                // object already had for those.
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
                    // Holds scene names rather than paths, so two different files that yield the
                    // same name clash.
                    var names = new HashSet<string>(StringComparer.Ordinal);
                    int i = 0;
                    foreach (JsonElement entry in list.EnumerateArray())
                    {
                        JsonPlace place = at.Index(i++);
                        if (entry.ValueKind != JsonValueKind.String) { WrongKind(place, "a scene file path", entry); continue; }
                        string? scene = Normalize(entry.GetString()!, place);
                        // No error is added here; Normalize was given the entry's place to report
                        // against.
                        if (scene == null) continue;
                        // The first test that fails gives the entry its only error. The name is
                        // claimed last, so a missing file does not block a later scene of the same
                        // name. Accepted scenes keep the order of the file.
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
            // Comes before the notifications, so the library already has the new content when an
            // asset's callback runs.
            _library.Commit(_newAssets, _newTemplates);
            // Every asset of this load is complete now, references to each other included.
            foreach (DataAsset asset in _newAssets.Values) asset.NotifyLoaded();
            // A second pass on purpose: each asset has finished NotifyLoaded before the first gets
            // NotifyLoadFinished. Merging the two loops would break that order.
            foreach (DataAsset asset in _newAssets.Values) asset.NotifyLoadFinished();
            return;
        }
        // Whole or nothing: prototypes made for this load go, and no asset of it is remembered.
        foreach (SceneObject made in _madePrototypes) SceneObject.DestroyNow(made);
        // Distinct lists a problem once when equal errors were recorded more than once.
        throw new ContentException(_errors.Distinct().ToList());
    }

    /// <summary>
    /// The caller keeps the returned context and gives it back to Leave. Nested files thus unwind
    /// through the callers' locals, without a separate stack.
    /// </summary>
    private FileContext Enter(FileContext context)
    {
        FileContext outer = _file;
        _file = context;
        return outer;
    }

    private void Leave(FileContext outer) => _file = outer;

    // ---- problems --------------------------------------------------------------------------------------------

    private ProjectSettings Settings => _library.SettingsOrDefault(_errors);

    /// <summary>
    /// Counts from zero and says nothing for the first: 0 gives an empty text, while 1, the second
    /// component, gives "component #1 of type ".
    /// </summary>
    private static string Ordinal(int index) => index == 0 ? "" : $"component #{index} of type ";

    /// <summary>
    /// The short wording for messages about null values and list elements. Kinds without a phrase
    /// of their own fall back to the type's display name.
    /// </summary>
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

    /// <summary>Every key of the object is one of <paramref name="allowed"/> (at most 64), and none is given twice.</summary>
    private void CheckKeys(JsonElement node, JsonPlace place, string[] allowed)
    {
        // Compared as the document's own bytes: a load checks tens of thousands of keys, and a name made into a
        // string for each was a good part of what it allocated.
        ulong seen = 0;
        foreach (JsonProperty p in node.EnumerateObject())
        {
            // The position in the allowed list doubles as the bit number. With "objects" and
            // "$schema" allowed, "$schema" is key 1 and sets the bit worth 2; a second one finds
            // it set. Beyond 64 keys the shift would wrap, and key 64 would be mistaken for key 0.
            int key = 0;
            while (key < allowed.Length && !p.NameEquals(allowed[key])) key++;
            if (key == allowed.Length)
                Error(place.Property(p.Name), $"unknown key '{p.Name}' (expected {string.Join(", ", allowed)})");
            else if ((seen & (1UL << key)) != 0)
                Error(place.Property(p.Name), $"'{p.Name}' is given twice");
            else seen |= 1UL << key;
        }
    }

    private bool ExpectObject(JsonElement e, JsonPlace place, string what)
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        WrongKind(place, what, e);
        return false;
    }

    /// <summary>
    /// A null result means the problem is already reported, so callers just skip their work. A key
    /// present with the JSON value null counts as the wrong kind, not as missing.
    /// </summary>
    private JsonElement? Required(JsonElement node, string key, JsonPlace place, JsonValueKind kind, string what)
    {
        if (!node.TryGetProperty(key, out JsonElement value)) { Error(place, $"\"{key}\" is missing ({what})"); return null; }
        if (value.ValueKind != kind) { WrongKind(place.Property(key), what, value); return null; }
        return value;
    }

    /// <summary>
    /// Returns what Error returns, so a reader can report and give up in one expression.
    /// </summary>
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

    /// <summary>
    /// Keeps long content from flooding a message: 40 characters stay whole, 41 become the first 40
    /// and an ellipsis.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>
    /// Records without throwing, so reading can go on. The path comes from the current context, so
    /// the file at fault must be the one entered.
    /// </summary>
    private object Error(JsonPlace place, string problem)
    {
        _errors.Add(new ContentError(_file.Path, place.ToString(), problem));
        return Failed;
    }

    /// <summary>
    /// With a referrer, the problem is placed where the file was named, so the referring file must
    /// still be the current context. Without one, it goes to the root of the file asked for.
    /// </summary>
    private void ErrorAt(JsonPlace? referrer, string path, string problem)
    {
        if (referrer != null) Error(referrer, problem);
        else _errors.Add(new ContentError(path, "$", problem));
    }
}
