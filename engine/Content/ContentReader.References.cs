/*
 * Turns paths written in content files into loaded assets and templates, and reference nodes into
 * the objects, components or assets they mean. A load looks first in the library, then among what
 * this load has made, then in the list of failed files, and only then opens the file. Each opened
 * file gets its own context through Enter, and Leave must restore the outer one before the method
 * returns. New assets and template roots are registered before their fields are read, which lets
 * files refer back to each other. Errors gather in one shared list, and a null or Failed result
 * tells the caller that it has nothing to use.
 */
using System.Text.Json;

namespace GearRun.Engine;

// The reader's second job: files named by path (data assets, templates) and references to objects, components
// and assets, each resolved once per load.
internal sealed partial class ContentReader
{
    // ---- files -----------------------------------------------------------------------------------------------

    /// <summary>A missing file is the referring file's problem, reported where it names it.</summary>
    private bool Exists(string path, JsonPlace? referrer)
    {
        if (File.Exists(_library.FullPath(path))) return true;
        // Remembering the path keeps later references to the same missing file from looking for it
        // and reporting it again.
        _failedFiles.Add(path);
        ErrorAt(referrer, path, referrer == null ? "file not found" : $"file '{path}' not found");
        return false;
    }

    /// <summary>
    /// Returns null after recording an error. Otherwise the caller owns the document, and elements
    /// taken from it are valid only until it is disposed.
    /// </summary>
    private JsonDocument? Open(string path)
    {
        // A level open in the editor is read as it is being edited, not as it was last saved.
        string? problem = null;
        // Both branches yield bytes without going through a stream, and JsonDocument.Parse does
        // not skip a byte order mark in raw bytes, so the unsaved copy has it removed here. Only
        // the file branch can leave a problem.
        ReadOnlyMemory<byte>? bytes = _library.UnsavedBytes(path) is { } unsaved
            ? ContentFile.WithoutByteOrderMark(unsaved)
            : ContentFile.Read(_library.Root, path, _realFolders, out problem);
        if (bytes == null)
        {
            _errors.Add(new ContentError(path, "$", problem!));
            return null;
        }
        try
        {
            return JsonDocument.Parse(bytes.Value, DocumentOptions);
        }
        catch (JsonException e)
        {
            // The parser's message ends with its own zero-based position, which is cut off because
            // the error already gives one.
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
        // For example "items/./Sword.asset.json" becomes "items/Sword.asset.json", while
        // "items//Sword.asset.json" is refused.
        string? problem = ContentLibrary.NormalizePath(raw, out string normalized);
        if (problem == null) return normalized;
        // Without a referring place the error is filed under the raw path, since there is no
        // normalized one to name.
        if (place != null) Error(place, problem);
        else _errors.Add(new ContentError(raw, "$", problem));
        return null;
    }

    /// <summary>
    /// Returns the one asset of a file, or null when none could be made. An asset whose fields had
    /// errors is still returned, so callers must go by the error list to know whether the load
    /// succeeded.
    /// </summary>
    private DataAsset? LoadAssetFile(string rawPath, JsonPlace? referrer)
    {
        string? path = Normalize(rawPath, referrer);
        if (path == null) return null;
        if (_library.TryGetLoadedAsset(path, out DataAsset? known)) return known;
        // Asked before the failed list, so a file that broke after its asset was made still yields
        // that asset, and references to it add no further errors.
        if (_newAssets.TryGetValue(path, out DataAsset? fresh)) return fresh;
        if (_failedFiles.Contains(path)) return null;
        if (!path.EndsWith(ContentLibrary.AssetSuffix, StringComparison.Ordinal))
        {
            ErrorAt(referrer, path, $"'{path}' is not a data asset file (*{ContentLibrary.AssetSuffix})");
            return null;
        }

        if (!Exists(path, referrer)) return null;
        // The context has neither a reference table nor a scene, which is how ReadReference knows
        // that an asset may not point at scene objects.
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
                        // The stem ends at the first dot: "items/Sword.asset.json" gives "Sword".
                        asset.Name = ContentLibrary.StemOf(path);
                        _newAssets[path] = asset; // before its fields, so assets that refer back to it find it
                        ReadFields(asset, root, JsonPlace.Root, "$type");
                        // Errors from files loaded while reading the fields count as well, so the
                        // combined check runs only when nothing at all was added.
                        if (_errors.Count == errorsBefore) CheckSettings(asset, JsonPlace.Root);
                    }
                }
            }
        }
        // Every path after Enter must reach this line, so the code above nests its conditions
        // instead of returning early.
        Leave(outer);
        if (_errors.Count > errorsBefore) _failedFiles.Add(path);
        return asset;
    }

    /// <summary>
    /// Follows the same lookup order as assets, with a stack of the templates being read in front
    /// of it to catch cycles.
    /// </summary>
    private SceneObject? LoadTemplateFile(string rawPath, JsonPlace? referrer, bool forInstancing)
    {
        string? path = Normalize(rawPath, referrer);
        if (path == null) return null;
        // Gives -1 when the template is not being read; otherwise the position where a cycle would
        // start.
        int onStack = _templateStack.IndexOf(path);
        if (onStack >= 0)
        {
            // Referring to a template that is being read is fine once its objects exist; copying it is not.
            if (!forInstancing && _newTemplates.TryGetValue(path, out SceneObject? partial)) return partial;
            // With a, b and c on the stack and b asked for again, the text reads "b → c → b".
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
        // The objects go into the library's prototype scene, and the fresh reference table limits
        // ids and paths to this one template file.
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
                        // The root is registered here and in _newTemplates before the settings are
                        // applied, because those settings may look up objects by path or refer to
                        // this very template.
                        _file.Refs!.AddRoot(root);
                        _newTemplates[path] = root;
                    }
                    // Has to happen inside the using block, as the queued settings are elements of
                    // this document.
                    ApplyPendingSettings();
                }
            }
        }
        // Nested templates have removed their own entries by now, so the last one is this path.
        _templateStack.RemoveAt(_templateStack.Count - 1);
        Leave(outer);
        if (_errors.Count > errorsBefore) _failedFiles.Add(path);
        return root;
    }


    // ---- references ------------------------------------------------------------------------------------------

    private static bool IsReference(JsonElement e)
        => e.TryGetProperty("path", out _) || e.TryGetProperty("id", out _) || e.TryGetProperty("template", out _);

    /// <summary>
    /// Works in three steps: read the keys, find the target object by whichever form was given,
    /// then pick the object, its transform or one of its components to suit the field.
    /// </summary>
    private object? ReadReference(JsonElement e, ValueShape shape, JsonPlace place)
    {
        const string expected = "a reference: {\"path\": …}, {\"id\": …} or {\"template\": …}, with \"component\" for a component";
        if (e.ValueKind != JsonValueKind.Object) return WrongKind(place, expected, e);
        CheckKeys(e, place, ReferenceKeys);
        string? path = null, id = null, template = null, componentName = null;
        // Counts how many of path, id and template were given; "component" only narrows the result
        // and is not counted.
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
        // Exactly one form is needed: {"component": "X"} alone counts 0, and an id together with a
        // path counts 2. Both are refused.
        if (forms != 1) return Error(place, expected);

        SceneObject? target;
        if (template != null)
        {
            // A reference only points at the template and copies nothing, so a template may refer
            // to itself once its root is registered.
            target = LoadTemplateFile(template, place.Property("template"), forInstancing: false);
            if (target == null) return Failed;
        }
        else if (_file.Refs == null)
        {
            // Template references are dealt with above, so they remain open to data assets.
            return Error(place, "a data asset cannot refer to scene objects; refer to a template instead");
        }
        else if (id != null)
        {
            target = _file.Refs.FindId(id);
            if (target == null) return Error(place.Property("id"), $"dangling reference: no object with id '{id}' in this file");
        }
        else
        {
            // The path is not null here: exactly one form was given, and the other two have been
            // ruled out.
            target = _file.Refs.FindPath(path!, out bool ambiguous);
            if (ambiguous) return Error(place.Property("path"), $"path '{path}' fits more than one object; give the one you mean an \"id\"");
            if (target == null) return Error(place.Property("path"), $"dangling reference: no object at path '{path}' in this file");
        }

        // A field of type object takes the scene object itself unless a component is named, in
        // which case it goes on to the component search below.
        if (shape.Kind is ValueKind.ObjectRef or ValueKind.TransformRef || (shape.Type == typeof(object) && componentName == null))
        {
            if (componentName != null) return Error(place.Property("component"), $"this field holds a {TypeNames.Display(shape.Type)}, not a component");
            return shape.Kind == ValueKind.TransformRef ? target.Transform : target;
        }
        // Without a component name the field's own type is searched for, so the index counts every
        // component that would fit. A name narrows the search to that type, which must be
        // assignable to the field.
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
        // The kind is tested first because enumerating anything but an object throws. Exactly one
        // key is allowed, so extra keys make the whole reference invalid.
        if (e.ValueKind != JsonValueKind.Object || e.EnumerateObject().Count() != 1
            || !e.TryGetProperty("asset", out JsonElement path) || path.ValueKind != JsonValueKind.String)
            return WrongKind(place, "an asset reference: {\"asset\": \"path/of/file.asset.json\"}", e);
        DataAsset? asset = LoadAssetFile(path.GetString()!, place.Property("asset"));
        if (asset == null) return Failed;
        // Checked at each reference, not at loading, because the same shared asset may be named by
        // fields of different types.
        if (!declared.IsInstanceOfType(asset))
            return Error(place.Property("asset"), $"asset '{path.GetString()}' is a {asset.GetType().Name}, this field needs a {TypeNames.Display(declared)}");
        return asset;
    }

    /// <summary>
    /// Finds the match at a zero-based index, counting only live components of the type or a type
    /// derived from it. For components A, B, A, asking for A at index 1 gives the third one.
    /// Returns null when there are too few.
    /// </summary>
    private static Component? FindComponent(SceneObject target, Type type, int index)
    {
        for (int i = 0; i < target.ComponentCount; i++)
        {
            Component c = target.GetComponentAt(i);
            if (c.IsDestroyed || !type.IsInstanceOfType(c)) continue;
            // The index drops only on a match: starting at 1, the first match lowers it to 0 and
            // the second is returned.
            if (index-- == 0) return c;
        }
        return null;
    }
}
