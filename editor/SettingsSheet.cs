using System.Globalization;
using System.Reflection;
using GearRun.Engine;

namespace GearRun.Editor;

/// <summary>
/// What the settings sheet shows for a piece: where it stands and how it is turned, then the settings of the components
/// on its template's root that the game reads (the engine's own parts, such as bodies and renderers, are left to
/// the template), each with the type, range and choices the content schema gives it. References to data assets are
/// chosen from the assets of their type in the content folder, references to objects from the ids the level declares.
/// </summary>
public sealed class SettingsSheet
{
    private readonly ContentLibrary _library;
    private readonly Dictionary<Type, List<(string Json, string Shown)>> _assetChoices = new();
    private List<string>? _assetFiles;

    public SettingsSheet(ContentLibrary library) => _library = library;

    public List<SettingRow> Rows(LevelDocument document, int entry)
    {
        var rows = new List<SettingRow>();
        if ((uint)entry >= (uint)document.Entries.Count) return rows;
        LevelEntry e = document.Entries[entry];
        rows.Add(new SettingRow("across (x)", JsonEdits.Number(e.Position.X), SettingRowKind.Number, null, "x", 0.5f));
        rows.Add(new SettingRow("along (z)", JsonEdits.Number(e.Position.Z), SettingRowKind.Number, null, "z", TrackSnap.Step));
        rows.Add(new SettingRow("height (y)", JsonEdits.Number(e.Position.Y), SettingRowKind.Number, null, "y", 0.1f));
        rows.Add(new SettingRow("turn (°)", JsonEdits.Number(e.Rotation.Y), SettingRowKind.Number, null, "turn", 15f));
        if (e.Template == null) return rows;
        SceneObject template;
        try
        {
            template = _library.LoadTemplate(e.Template);
        }
        catch (ContentException)
        {
            return rows;
        }
        var seen = new HashSet<Type>();
        for (int c = 0; c < template.ComponentCount; c++)
        {
            Component component = template.GetComponentAt(c);
            Type type = component.GetType();
            // The engine's parts (bodies, colliders, renderers) belong to the template's make; one row set per type.
            if (type.Assembly == typeof(Component).Assembly || !seen.Add(type)) continue;
            string typeName = _library.Registry.NameOf(type);
            foreach (StoredField field in StoredType.For(type).Fields)
            {
                SettingRow? row = RowOf(document, entry, typeName, component, field);
                if (row != null) rows.Add(row);
            }
        }
        return rows;
    }

    private SettingRow? RowOf(LevelDocument document, int entry, string typeName, Component component, StoredField field)
    {
        ValueShape shape = field.Shape;
        string? own = document.SettingText(entry, typeName, field.Name);
        string label = typeName + "." + field.Name;
        switch (shape.Kind)
        {
            case ValueKind.Bool:
                return new SettingRow(label, own ?? Json(field.Get(component)), SettingRowKind.Toggle, typeName, field.Name, SetHere: own != null);
            case ValueKind.Integer:
                return new SettingRow(label, own ?? Json(field.Get(component)), SettingRowKind.Number, typeName, field.Name, 1f, SetHere: own != null,
                    Range: $"{shape.Min.ToString(CultureInfo.InvariantCulture)} … {shape.Max.ToString(CultureInfo.InvariantCulture)}");
            case ValueKind.Float:
                return new SettingRow(label, own ?? Json(field.Get(component)), SettingRowKind.Number, typeName, field.Name, 0.1f, SetHere: own != null);
            case ValueKind.String:
                return new SettingRow(label, own ?? Json(field.Get(component)), SettingRowKind.Text, typeName, field.Name, SetHere: own != null);
            case ValueKind.Enum when !shape.IsFlags:
            {
                var choices = new List<(string, string)>();
                foreach (string name in shape.EnumValues.Keys) choices.Add((JsonText.Quote(name), name));
                return new SettingRow(label, own ?? Json(field.Get(component)), SettingRowKind.Choice, typeName, field.Name, Choices: choices, SetHere: own != null);
            }
            case ValueKind.AssetRef:
            {
                var choices = new List<(string, string)> { ("null", "none") };
                choices.AddRange(AssetsOf(shape.Type));
                object? value = field.Get(component);
                string current = own ?? (value != null && _library.PathOf(value) is string path ? AssetJson(path) : "null");
                return new SettingRow(label, current, SettingRowKind.Choice, typeName, field.Name, Choices: choices, SetHere: own != null);
            }
            case ValueKind.ObjectRef or ValueKind.TransformRef:
            {
                // Another object of the level, by the id its entry declares.
                var choices = new List<(string, string)> { ("null", "none") };
                foreach (string id in IdsOf(document)) choices.Add(("{ \"id\": " + JsonText.Quote(id) + " }", id));
                object? value = field.Get(component);
                string current = own ?? (value == null ? "null" : "(set by the template)");
                return new SettingRow(label, current, SettingRowKind.Choice, typeName, field.Name, Choices: choices, SetHere: own != null);
            }
            default:
                return null;
        }
    }

    /// <summary>The ids the level's objects declare (an object entry with an "id"; a reference has nothing else).</summary>
    public static List<string> IdsOf(LevelDocument document)
    {
        var ids = new List<string>();
        if (document.Root != null) CollectIds(document.Root, ids);
        ids.Sort(StringComparer.Ordinal);
        return ids;
    }

    private static void CollectIds(JsonNode node, List<string> ids)
    {
        if (node.Kind == JsonNodeKind.Object)
        {
            if (node["id"]?.StringValue is string id && (node["name"] != null || node["template"] != null || node["children"] != null || node["components"] != null)
                && !ids.Contains(id))
                ids.Add(id);
            foreach (JsonMember m in node.Members) CollectIds(m.Value, ids);
        }
        else if (node.Kind == JsonNodeKind.Array)
        {
            foreach (JsonNode item in node.Items) CollectIds(item, ids);
        }
    }

    /// <summary>A setting's value as a content file writes it.</summary>
    public static string Json(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        float f => JsonEdits.Number(f),
        double d => JsonEdits.Number((float)d),
        string s => JsonText.Quote(s),
        Enum e => JsonText.Quote(e.ToString()),
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => JsonText.Quote(value.ToString() ?? ""),
    };

    public static string AssetJson(string path) => "{ \"asset\": " + JsonText.Quote(path) + " }";

    /// <summary>The value text a typed entry makes for a row: a number as it is, anything else as text for the check to judge.</summary>
    public static string Typed(SettingRow row, string typed)
    {
        string t = typed.Trim();
        if (row.Kind == SettingRowKind.Number && double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out _)) return t;
        if (t is "true" or "false" or "null") return t;
        return JsonText.Quote(t);
    }

    /// <summary>The data asset files of a type (or one derived from it), each as a reference's value text.</summary>
    private List<(string Json, string Shown)> AssetsOf(Type type)
    {
        if (_assetChoices.TryGetValue(type, out var known)) return known;
        var found = new List<(string, string)>();
        _assetFiles ??= Directory.GetFiles(_library.Root, "*" + ContentLibrary.AssetSuffix, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_library.Root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
        foreach (string file in _assetFiles)
        {
            try
            {
                if (type.IsInstanceOfType(_library.LoadAsset(file))) found.Add((AssetJson(file), ContentLibrary.SceneNameOf(file)));
            }
            catch (ContentException)
            {
                // An asset that does not load is not offered; the content check names it.
            }
        }
        _assetChoices[type] = found;
        return found;
    }
}
