/*
 * Turns the content allow-list into JSON Schema text that an editor can check content files
 * against. Files asks Generate for the main schema, then adds a small wrapper per file kind that
 * only points into it. Generate collects named definitions in one object: fixed value shapes, then
 * one per allowed type through Fields and Value, then the nodes and whole-file roots built on
 * them. Definitions refer to each other by name, so they may be recursive and their order does not
 * matter. A JsonNode can have only one parent, so the helpers build a fresh node on each call
 * rather than sharing one.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace GearRun.Engine;

/// <summary>
/// A JSON schema of every content file kind, made from the allow-list, so a designer's editor can complete type and
/// field names and flag wrong kinds of values while typing. The loader stays the judge: the schema cannot see
/// dangling references or template cycles.
/// </summary>
public static class ContentSchema
{
    /// <summary>The file holding every definition; the per-kind files point into it.</summary>
    public const string MainFile = "content.schema.json";

    /// <summary>Kinds of content file, each with a small schema of its own so an editor can map a file pattern to it.</summary>
    public static readonly (string Kind, string Pattern)[] Kinds =
    [
        ("scene", "*" + ContentLibrary.SceneSuffix),
        ("template", "*" + ContentLibrary.TemplateSuffix),
        ("asset", "*" + ContentLibrary.AssetSuffix),
        ("build", ContentLibrary.BuildFile),
        ("settings", ContentLibrary.SettingsFile),
    ];

    /// <summary>The schema files for a folder: the main file and one per kind, by file name.</summary>
    public static IReadOnlyList<(string FileName, string Text)> Files(ContentRegistry registry)
    {
        // The wrappers refer to the main file by its bare name, so the files have to end up in the
        // same folder for the references to resolve.
        var files = new List<(string, string)> { (MainFile, Generate(registry)) };
        foreach (var (kind, pattern) in Kinds)
        {
            // A wrapper holds no rules of its own: kind "scene" becomes a reference to
            // content.schema.json#/$defs/scene. A kind added to Kinds therefore needs a definition
            // of exactly that name in Generate, or its reference points at nothing.
            var schema = new JsonObject
            {
                ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
                ["title"] = $"GearRun {kind} file ({pattern})",
                ["$ref"] = $"{MainFile}#/$defs/{kind}",
            };
            files.Add((KindFile(kind), schema.ToJsonString(Indented) + "\n"));
        }
        return files;
    }

    public static string KindFile(string kind) => kind + ".schema.json";

    // Readable text in descriptions (an apostrophe stays one); the file is read by editors, never put in a page.
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Generate(ContentRegistry registry)
    {
        // These definitions have plain names, while those made from types go through Def and start
        // with "type:". The prefix keeps a content type that happens to be called "scene" or
        // "node" from replacing a built-in definition.
        var defs = new JsonObject
        {
            ["vector2"] = Floats(2),
            ["vector3"] = Floats(3),
            ["vector4"] = Floats(4),
            ["euler"] = Floats(3, "Euler angles in degrees, applied Z, then X, then Y"),
            ["color"] = new JsonObject
            {
                ["anyOf"] = new JsonArray(
                    new JsonObject { ["type"] = "array", ["items"] = Type("number"), ["minItems"] = 3, ["maxItems"] = 4 },
                    new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9a-fA-F]{6}|[0-9a-fA-F]{8})$" }),
            },
            ["objectRef"] = Reference(component: false),
            ["componentRef"] = Reference(component: true),
            ["assetRef"] = new JsonObject
            {
                ["type"] = "object",
                ["properties"] = new JsonObject { ["asset"] = PathTo(ContentLibrary.AssetSuffix) },
                ["required"] = new JsonArray("asset"),
                ["additionalProperties"] = false,
            },
            ["transform"] = new JsonObject
            {
                ["type"] = "object",
                ["properties"] = new JsonObject { ["position"] = Ref("vector3"), ["rotation"] = Ref("euler"), ["scale"] = Ref("vector3") },
                ["additionalProperties"] = false,
            },
            ["layer"] = new JsonObject { ["type"] = new JsonArray("integer", "string"), ["minimum"] = 0, ["maximum"] = 31 },
        };

        var components = new JsonArray();
        foreach (Type t in registry.ComponentTypes)
        {
            string name = registry.NameOf(t);
            // No $type constant here: a component's type name stands beside its settings in the
            // entry below, not inside them.
            defs[Def(name)] = Fields(registry, t, null);
            // The constant name and the settings reference sit in the same option, so only the
            // option with the matching name can accept an entry, and its settings are then held to
            // that type's fields.
            var entry = new JsonObject
            {
                ["type"] = "object",
                ["properties"] = new JsonObject
                {
                    ["type"] = new JsonObject { ["const"] = name },
                    ["enabled"] = Type("boolean"),
                    ["settings"] = Ref(Def(name)),
                },
                ["required"] = new JsonArray("type"),
                ["additionalProperties"] = false,
            };
            // The cast selects Add(JsonNode); without it overload resolution prefers the generic
            // Add, which goes through serializer-based conversion that trimming does not support.
            components.Add((JsonNode)entry);
        }
        defs["component"] = new JsonObject { ["anyOf"] = components };
        // An override's type is any string and its settings any object, so the schema checks
        // neither the type name nor the field names inside an override.
        defs["componentOverride"] = new JsonObject
        {
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["type"] = Type("string"),
                ["index"] = new JsonObject { ["type"] = "integer", ["minimum"] = 0 },
                ["enabled"] = Type("boolean"),
                ["settings"] = Type("object"),
            },
            ["required"] = new JsonArray("type"),
            ["additionalProperties"] = false,
        };

        // A storable's $type is offered but not required, which matches ContentWriter: it leaves
        // $type out when a record has exactly the type its field declares.
        foreach (Type t in registry.StorableTypes) defs[Def(registry.NameOf(t))] = Fields(registry, t, registry.NameOf(t));
        var assets = new JsonArray();
        foreach (Type t in registry.AssetTypes)
        {
            string name = registry.NameOf(t);
            // Passing the name makes Fields both pin $type to this type and require it, so an
            // asset file can fit only the option of the type it names.
            defs[Def(name)] = Fields(registry, t, name);
            assets.Add((JsonNode)Ref(Def(name)));
        }
        defs["asset"] = new JsonObject { ["anyOf"] = assets };

        // The two node forms cannot both match. An instance must have "template", and a plain
        // object refuses that key because it allows no additional properties.
        defs["object"] = Node(instance: false);
        defs["instance"] = Node(instance: true);
        defs["node"] = new JsonObject { ["anyOf"] = new JsonArray(Ref("instance"), Ref("object")) };
        defs["scene"] = Root("objects", new JsonObject { ["type"] = "array", ["items"] = Ref("node") });
        defs["template"] = Root("root", Ref("node"));
        defs["build"] = Root("scenes", new JsonObject { ["type"] = "array", ["items"] = PathTo(ContentLibrary.SceneSuffix) });
        // The settings file has one fixed type, so it gets no $type constant.
        defs["settings"] = Fields(registry, typeof(ProjectSettings), null);

        // The top-level anyOf lets the main file be used directly for a content file of any kind;
        // the per-kind wrappers give narrower completion.
        var schema = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "GearRun content file",
            ["description"] = $"Scenes (*{ContentLibrary.SceneSuffix}), templates (*{ContentLibrary.TemplateSuffix}), data assets (*{ContentLibrary.AssetSuffix}), {ContentLibrary.BuildFile} and {ContentLibrary.SettingsFile}.",
            ["anyOf"] = new JsonArray(Ref("scene"), Ref("template"), Ref("asset"), Ref("build"), Ref("settings")),
            ["$defs"] = defs,
        };
        return schema.ToJsonString(Indented) + "\n";
    }

    private static string Def(string typeName) => "type:" + typeName;

    /// <summary>
    /// The reference is local to the main schema, so it resolves only for nodes placed under the
    /// document Generate builds. Ref("vector3") gives "#/$defs/vector3".
    /// </summary>
    private static JsonObject Ref(string def) => new() { ["$ref"] = "#/$defs/" + def };

    private static JsonObject Type(string type) => new() { ["type"] = type };

    /// <summary>A content path to a file of one kind; the loader still judges whether the file exists.</summary>
    private static JsonObject PathTo(string suffix) => new()
    {
        ["type"] = "string",
        ["pattern"] = "^[^/\\\\:][^\\\\:]*" + System.Text.RegularExpressions.Regex.Escape(suffix) + "$",
    };

    /// <summary>
    /// Wraps instead of widening a "type" keyword, because the schema passed in may be a bare $ref
    /// or an anyOf. The node becomes a child of the new array, so it must not have a parent yet.
    /// </summary>
    private static JsonObject Nullable(JsonNode schema) => new() { ["anyOf"] = new JsonArray(schema, Type("null")) };

    /// <summary>
    /// Equal minimum and maximum fix the length: Floats(3) accepts [1, 2, 3] and flags [1, 2].
    /// </summary>
    private static JsonObject Floats(int count, string? description = null)
    {
        var o = new JsonObject { ["type"] = "array", ["items"] = Type("number"), ["minItems"] = count, ["maxItems"] = count };
        if (description != null) o["description"] = description;
        return o;
    }

    /// <summary>
    /// The oneOf asks for exactly one way of finding the target: giving both "path" and "id"
    /// matches two branches and is flagged. "component" and "index" stay optional, so a component
    /// reference may also name just an object.
    /// </summary>
    private static JsonObject Reference(bool component)
    {
        var properties = new JsonObject { ["path"] = Type("string"), ["id"] = Type("string"), ["template"] = Type("string") };
        if (component)
        {
            properties["component"] = Type("string");
            properties["index"] = new JsonObject { ["type"] = "integer", ["minimum"] = 0 };
        }
        return new JsonObject
        {
            ["type"] = "object",
            ["properties"] = properties,
            ["oneOf"] = new JsonArray(Required("path"), Required("id"), Required("template")),
            ["additionalProperties"] = false,
        };
    }

    /// <summary>
    /// Tests only that the key is present; the kind of its value is checked by the properties
    /// beside the oneOf.
    /// </summary>
    private static JsonObject Required(string key) => new() { ["required"] = new JsonArray(key) };

    /// <summary>
    /// The schema key has to be listed because additional properties are refused; without it, a
    /// file that names its schema would be flagged for doing so.
    /// </summary>
    private static JsonObject Root(string key, JsonNode value) => new()
    {
        ["type"] = "object",
        ["properties"] = new JsonObject { [ContentReader.SchemaKey] = Type("string"), [key] = value },
        ["required"] = new JsonArray(key),
        ["additionalProperties"] = false,
    };

    private static JsonObject Node(bool instance)
    {
        var properties = new JsonObject
        {
            ["name"] = Type("string"),
            ["id"] = Type("string"),
            ["tag"] = Type("string"),
            ["layer"] = Ref("layer"),
            ["active"] = Type("boolean"),
            ["transform"] = Ref("transform"),
            ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
            ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("node") },
        };
        // An instance may leave out its name but not its template; a plain object has to be named.
        var required = new JsonArray(instance ? "template" : "name");
        if (instance)
        {
            properties["template"] = PathTo(ContentLibrary.TemplateSuffix);
            // No key of an override is required, not even "path". Its components use the looser
            // componentOverride, since they address components the template already has.
            properties["overrides"] = new JsonObject
            {
                ["type"] = "array",
                ["items"] = new JsonObject
                {
                    ["type"] = "object",
                    ["properties"] = new JsonObject
                    {
                        ["path"] = Type("string"),
                        ["tag"] = Type("string"),
                        ["layer"] = Ref("layer"),
                        ["active"] = Type("boolean"),
                        ["transform"] = Ref("transform"),
                        ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("componentOverride") },
                    },
                    ["additionalProperties"] = false,
                },
            };
        }
        return new JsonObject { ["type"] = "object", ["properties"] = properties, ["required"] = required, ["additionalProperties"] = false };
    }

    /// <summary>
    /// Reads the same StoredType fields as ContentWriter.WriteFields, so the names offered here are
    /// the names written there. Unknown names are refused; missing ones are accepted, apart from
    /// the $type of a data asset.
    /// </summary>
    private static JsonObject Fields(ContentRegistry registry, Type type, string? typeConst)
    {
        var properties = new JsonObject();
        if (typeConst != null) properties["$type"] = new JsonObject { ["const"] = typeConst };
        // Data assets and the settings are whole files, which may name their schema at the top.
        if (typeof(DataAsset).IsAssignableFrom(type) || type == typeof(ProjectSettings)) properties[ContentReader.SchemaKey] = Type("string");
        foreach (StoredField f in StoredType.For(type).Fields)
        {
            // Event fields are not stored in content. Leaving them out of the properties also
            // means that a file which sets one is flagged.
            if (f.Shape.Kind == ValueKind.Event) continue;
            // In this schema draft, keywords beside a $ref still count, so a description can be
            // added even when the value is a bare reference. When a field carries both attributes,
            // the "must" text wins.
            JsonNode value = Value(registry, f.Shape);
            // Shown by editors beside the name: a designer learns while typing what the check will ask for.
            if (f.Field.GetCustomAttribute<MustWireAttribute>() is { } must && value is JsonObject o1) o1["description"] = Need("must", must.Without);
            else if (f.Field.GetCustomAttribute<ShouldWireAttribute>() is { } should && value is JsonObject o2) o2["description"] = Need("should", should.Without);
            properties[f.Name] = value;
        }
        var o = new JsonObject { ["type"] = "object", ["properties"] = properties, ["additionalProperties"] = false };
        if (typeConst != null && typeof(DataAsset).IsAssignableFrom(type)) o["required"] = new JsonArray("$type");
        return o;
    }

    /// <summary>
    /// With an empty second argument the result is just "must be wired"; otherwise the consequence
    /// follows in brackets.
    /// </summary>
    private static string Need(string how, string without) => $"{how} be wired" + (without.Length > 0 ? $" (without it {without})" : "");

    /// <summary>
    /// Lists and arrays recurse into their element shape, while records and references stop at a
    /// named definition, so a storable type that contains itself does not recurse for ever. A list
    /// that accepts null comes out as an anyOf of the array schema and null.
    /// </summary>
    private static JsonNode Value(ContentRegistry registry, ValueShape shape)
    {
        JsonNode schema = shape.Kind switch
        {
            ValueKind.Bool => Type("boolean"),
            ValueKind.Integer => new JsonObject { ["type"] = "integer", ["minimum"] = shape.Min, ["maximum"] = shape.Max },
            ValueKind.Float => Type("number"),
            ValueKind.String => Type("string"),
            ValueKind.Enum => Enum(shape),
            ValueKind.Vector2 => Ref("vector2"),
            ValueKind.Vector3 => Ref("vector3"),
            ValueKind.Vector4 => Ref("vector4"),
            ValueKind.Quaternion => Ref("euler"),
            ValueKind.Colour => Ref("color"),
            ValueKind.LayerMask => new JsonObject
            {
                ["oneOf"] = new JsonArray(Type("integer"), new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = new JsonArray("string", "integer") } }),
            },
            ValueKind.List or ValueKind.Array => new JsonObject { ["type"] = "array", ["items"] = Value(registry, shape.Element) },
            ValueKind.Record or ValueKind.Polymorphic => Entries(registry, shape),
            ValueKind.ObjectRef or ValueKind.TransformRef => Ref("objectRef"),
            ValueKind.ComponentRef => Ref("componentRef"),
            ValueKind.AssetRef => Ref("assetRef"),
            _ => Type("null"),
        };
        // An event already maps to the null type, so wrapping it would only repeat that.
        return shape.AcceptsNull && shape.Kind != ValueKind.Event ? Nullable(schema) : schema;
    }

    private static JsonObject Enum(ValueShape shape)
    {
        var names = new JsonArray();
        foreach (string n in shape.EnumValues.Keys) names.Add((JsonNode)n);
        var single = new JsonObject { ["enum"] = names };
        if (!shape.IsFlags) return single;
        // A flags value may be one name or a list of names. The clone is needed because the same
        // node cannot be attached in two places; adding it twice throws.
        return new JsonObject { ["anyOf"] = new JsonArray(single, new JsonObject { ["type"] = "array", ["items"] = single.DeepClone() }) };
    }

    /// <summary>
    /// Offers the storables assignable to the field's declared type, subtypes included. Since $type
    /// is optional in them, one entry can fit several options, which anyOf permits and oneOf would
    /// reject.
    /// </summary>
    private static JsonObject Entries(ContentRegistry registry, ValueShape shape)
    {
        var options = new JsonArray();
        foreach (Type t in registry.StorableTypes)
            if (shape.Type.IsAssignableFrom(t)) options.Add((JsonNode)Ref(Def(registry.NameOf(t))));
        if (shape.Kind == ValueKind.Polymorphic)
        {
            // componentRef also covers references to plain objects, because its "component" key is
            // optional.
            options.Add((JsonNode)Ref("componentRef"));
            options.Add((JsonNode)Ref("assetRef"));
        }
        return new JsonObject { ["anyOf"] = options };
    }
}
