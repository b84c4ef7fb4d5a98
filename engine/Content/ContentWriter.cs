using System.Collections;
using System.Text.Json;

namespace GearRun.Engine;

/// <summary>
/// Writes a scene (or an asset) back in the loader's format. Objects whose path would be ambiguous get an id, so
/// every reference written reads back to the same object.
/// </summary>
internal sealed class ContentWriter
{
    private readonly ContentLibrary _library;
    private readonly ContentRegistry _registry;
    private readonly string _file;
    private readonly List<ContentError> _errors = new();
    /// <summary>
    /// Slash-joined names from the root down, for the live objects of the scene being written. When
    /// an asset is written it stays empty, so a reference can then only lead to a template.
    /// </summary>
    private readonly Dictionary<SceneObject, string> _paths = new();
    /// <summary>
    /// Holds only objects whose path is shared with another object; the rest are referred to by
    /// path.
    /// </summary>
    private readonly Dictionary<SceneObject, string> _ids = new();
    private Scene? _scene;

    public ContentWriter(ContentLibrary library, string file)
    {
        _library = library;
        _registry = library.Registry;
        _file = file;
    }

    public void WriteScene(Utf8JsonWriter w, Scene scene)
    {
        _scene = scene;
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < scene.RootCount; i++) IndexPaths(scene.GetRoot(i), scene.GetRoot(i).Name, counts);
        // Every object on a shared path gets an id, the first one too. Two roots "Box", each with
        // a child "Lid", give counts of 2 for "Box" and for "Box/Lid", hence four ids, obj1 to
        // obj4.
        foreach (var (obj, path) in _paths)
            if (counts[path] > 1) _ids[obj] = "obj" + (_ids.Count + 1);

        w.WriteStartObject();
        w.WritePropertyName("objects");
        w.WriteStartArray();
        for (int i = 0; i < scene.RootCount; i++)
            if (!scene.GetRoot(i).IsDestroyed) WriteObject(w, scene.GetRoot(i), "$.objects");
        w.WriteEndArray();
        w.WriteEndObject();
        ThrowIfProblems();
    }

    public void WriteAsset(Utf8JsonWriter w, DataAsset asset)
    {
        w.WriteStartObject();
        // Always written, since nothing else in an asset file tells its type and the schema
        // requires it.
        w.WriteString("$type", TypeName(asset.GetType(), "$"));
        WriteFields(w, asset, "$");
        w.WriteEndObject();
        ThrowIfProblems();
    }

    private void ThrowIfProblems()
    {
        if (_errors.Count > 0) throw new ContentException(_errors);
    }

    /// <summary>
    /// A destroyed object is skipped with everything below it, just as WriteObject is never called
    /// for it, so what is indexed is what gets written. Paths are compared as whole strings: a root
    /// named "A/B" clashes with a child "B" of "A", and both get ids.
    /// </summary>
    private void IndexPaths(SceneObject obj, string path, Dictionary<string, int> counts)
    {
        if (obj.IsDestroyed) return;
        _paths[obj] = path;
        counts[path] = counts.GetValueOrDefault(path) + 1;
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            SceneObject child = obj.Transform.GetChild(i).SceneObject;
            IndexPaths(child, path + "/" + child.Name, counts);
        }
    }

    /// <summary>A mask as the list of its layers' names (["Ground"]); one with a layer the settings do not name stays a number.</summary>
    private void WriteLayerMask(Utf8JsonWriter w, LayerSet mask)
    {
        List<string> names = _library.Settings.Layers;
        // Looks for a layer in the mask that has no name. One is enough to write the whole mask as
        // a number, because a list of names could not express it. An empty mask passes and becomes
        // [].
        for (int layer = 0; layer < ProjectSettings.LayerCount; layer++)
        {
            if (!mask.Contains(layer) || (layer < names.Count && names[layer].Length > 0)) continue;
            w.WriteNumberValue(mask.Bits);
            return;
        }
        w.WriteStartArray();
        // The first loop has shown that each layer in the mask has a name, so this lookup cannot
        // run past the end of the list.
        for (int layer = 0; layer < ProjectSettings.LayerCount; layer++)
            if (mask.Contains(layer)) w.WriteStringValue(names[layer]);
        w.WriteEndArray();
    }

    /// <summary>
    /// Leaves out what equals the default: untagged, layer 0, active, and an unmoved transform.
    /// Children are written by recursion, nested inside their parent.
    /// </summary>
    private void WriteObject(Utf8JsonWriter w, SceneObject obj, string place)
    {
        w.WriteStartObject();
        w.WriteString("name", obj.Name);
        if (_ids.TryGetValue(obj, out string? id)) w.WriteString("id", id);
        if (obj.Tag != SceneObject.Untagged) w.WriteString("tag", obj.Tag);
        if (obj.Layer != 0)
        {
            List<string> names = _library.Settings.Layers;
            if (obj.Layer < names.Count && names[obj.Layer].Length > 0) w.WriteString("layer", names[obj.Layer]);
            else w.WriteNumber("layer", obj.Layer);
        }
        if (!obj.ActiveSelf) w.WriteBoolean("active", false);
        WriteTransform(w, obj.Transform);

        if (obj.ComponentCount > 0)
        {
            w.WritePropertyName("components");
            w.WriteStartArray();
            for (int i = 0; i < obj.ComponentCount; i++)
            {
                Component c = obj.GetComponentAt(i);
                if (c.IsDestroyed) continue;
                // The index counts destroyed components too, so it gives the position on the live
                // object, which can be higher than the position in the written array.
                string at = $"{place}.components[{i}]";
                w.WriteStartObject();
                w.WriteString("type", TypeName(c.GetType(), at));
                // Only behaviours have this switch, and it is written only when off.
                if (c is Behaviour { Enabled: false }) w.WriteBoolean("enabled", false);
                w.WritePropertyName("settings");
                w.WriteStartObject();
                WriteFields(w, c, at + ".settings");
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (obj.Transform.ChildCount > 0)
        {
            w.WritePropertyName("children");
            w.WriteStartArray();
            for (int i = 0; i < obj.Transform.ChildCount; i++)
            {
                SceneObject child = obj.Transform.GetChild(i).SceneObject;
                if (!child.IsDestroyed) WriteObject(w, child, $"{place}.children[{i}]");
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Each part is compared exactly with its neutral value and left out alone, so an object that
    /// is only scaled gets a transform with just "scale". Rotations are stored as Euler angles, not
    /// as quaternions.
    /// </summary>
    private static void WriteTransform(Utf8JsonWriter w, Transform t)
    {
        bool moved = t.LocalPosition != System.Numerics.Vector3.Zero;
        bool turned = t.LocalRotation != System.Numerics.Quaternion.Identity;
        bool scaled = t.LocalScale != System.Numerics.Vector3.One;
        if (!moved && !turned && !scaled) return;
        w.WritePropertyName("transform");
        w.WriteStartObject();
        if (moved) { w.WritePropertyName("position"); WriteFloats(w, t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z); }
        if (turned)
        {
            System.Numerics.Vector3 e = Rotation.ToEuler(t.LocalRotation);
            w.WritePropertyName("rotation");
            WriteFloats(w, e.X, e.Y, e.Z);
        }
        if (scaled) { w.WritePropertyName("scale"); WriteFloats(w, t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z); }
        w.WriteEndObject();
    }

    /// <summary>
    /// Unlike the object's own properties, stored fields are written even when they hold their
    /// default value; only events are passed over.
    /// </summary>
    private void WriteFields(Utf8JsonWriter w, object target, string place)
    {
        IReadOnlyList<StoredField> fields = StoredType.For(target.GetType()).Fields;
        for (int i = 0; i < fields.Count; i++)
        {
            StoredField f = fields[i];
            if (f.Shape.Kind == ValueKind.Event) continue;
            w.WritePropertyName(f.Name);
            WriteValue(w, f.Get(target), f.Shape, $"{place}.{f.Name}");
        }
    }

    /// <summary>
    /// The declared shape, not the value's own type, picks the format, except where the shape is
    /// polymorphic. Each branch must write exactly one JSON value, problem cases included, because
    /// the property name is already out and the writer would reject what follows.
    /// </summary>
    private void WriteValue(Utf8JsonWriter w, object? value, ValueShape shape, string place)
    {
        if (value == null) { w.WriteNullValue(); return; }
        switch (shape.Kind)
        {
            case ValueKind.Bool: w.WriteBooleanValue((bool)value); break;
            // Decimal holds every signed and unsigned 64-bit integer exactly, so one call serves
            // the different integer types.
            case ValueKind.Integer: w.WriteNumberValue(Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case ValueKind.Float:
                // A float keeps its own short form: 0.1f is written as 0.1, where widening it to
                // double first would give 0.10000000149011612. A boxed float also cannot be
                // unboxed straight to double; that cast throws.
                if (value is float f) w.WriteNumberValue(f);
                else w.WriteNumberValue((double)value);
                break;
            case ValueKind.String: w.WriteStringValue((string)value); break;
            case ValueKind.Enum: WriteEnum(w, value, shape, place); break;
            case ValueKind.Vector2: { var v = (System.Numerics.Vector2)value; WriteFloats(w, v.X, v.Y); break; }
            case ValueKind.Vector3: { var v = (System.Numerics.Vector3)value; WriteFloats(w, v.X, v.Y, v.Z); break; }
            case ValueKind.Vector4: { var v = (System.Numerics.Vector4)value; WriteFloats(w, v.X, v.Y, v.Z, v.W); break; }
            case ValueKind.Quaternion: { var e = Rotation.ToEuler((System.Numerics.Quaternion)value); WriteFloats(w, e.X, e.Y, e.Z); break; }
            case ValueKind.Colour: { var c = (Colour)value; WriteFloats(w, c.R, c.G, c.B, c.A); break; }
            case ValueKind.LayerMask: WriteLayerMask(w, (LayerSet)value); break;
            case ValueKind.List:
            case ValueKind.Array:
            {
                w.WriteStartArray();
                int i = 0;
                foreach (object? item in (IEnumerable)value) WriteValue(w, item, shape.Element, $"{place}[{i++}]");
                w.WriteEndArray();
                break;
            }
            case ValueKind.Record:
                // $type is needed only when the value is of a subtype; otherwise the field's
                // declaration already tells the type.
                WriteRecord(w, value, value.GetType() != shape.Type, place);
                break;
            // The declared type does not say what is held, so the value decides: scene things
            // become references, assets become paths, and storables are written in place, always
            // with $type.
            case ValueKind.Polymorphic:
                if (value is SceneObject or Transform or Component) WriteReference(w, value, place);
                else if (value is DataAsset) WriteValue(w, value, ValueShape.Of(typeof(DataAsset)), place);
                else if (value.GetType().IsDefined(typeof(StorableAttribute), false)) WriteRecord(w, value, true, place);
                else { Problem(place, $"a {value.GetType().Name} cannot be stored"); w.WriteNullValue(); }
                break;
            case ValueKind.ObjectRef:
            case ValueKind.TransformRef:
            case ValueKind.ComponentRef:
                WriteReference(w, value, place);
                break;
            case ValueKind.AssetRef:
                // An asset is stored by its path, never by its contents, so one made in code has
                // nothing to refer to and is reported.
                if (_library.PathOf(value) is { } assetPath)
                {
                    w.WriteStartObject();
                    w.WriteString("asset", assetPath);
                    w.WriteEndObject();
                }
                else
                {
                    Problem(place, $"asset '{((DataAsset)value).Name}' was not loaded from a file");
                    w.WriteNullValue();
                }
                break;
            default:
                w.WriteNullValue();
                break;
        }
    }

    private void WriteEnum(Utf8JsonWriter w, object value, ValueShape shape, string place)
    {
        // An exact name comes first, so a named combination or a named zero is written as a single
        // string.
        string? name = Enum.GetName(shape.Type, value);
        if (name != null) { w.WriteStringValue(name); return; }
        ulong bits = Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        if (shape.IsFlags)
        {
            var parts = new List<string>();
            ulong covered = 0;
            // Collects names until the bits are covered. With A=1, B=2 and C=4, the value 5 gives
            // ["A","C"]. Zero members and names that add no new bit are skipped, so a combination
            // listed after its parts is not repeated.
            foreach (var (n, v) in shape.EnumValues)
            {
                ulong flag = Convert.ToUInt64(v, System.Globalization.CultureInfo.InvariantCulture);
                if (flag != 0 && (bits & flag) == flag && (covered & flag) != flag) { parts.Add(n); covered |= flag; }
            }
            // Any bit left over means no list of names equals the value: 9 with the flags above
            // covers only 1 and is reported. A flags value of zero with no name of its own is
            // written as [].
            if (covered == bits)
            {
                w.WriteStartArray();
                foreach (string p in parts) w.WriteStringValue(p);
                w.WriteEndArray();
                return;
            }
        }
        Problem(place, $"{value} is not a named {shape.Type.Name} value");
        w.WriteNullValue();
    }

    /// <summary>
    /// Records are written in place, so a record shared by two fields becomes two separate ones in
    /// the file.
    /// </summary>
    private void WriteRecord(Utf8JsonWriter w, object value, bool withType, string place)
    {
        w.WriteStartObject();
        if (withType) w.WriteString("$type", TypeName(value.GetType(), place));
        WriteFields(w, value, place);
        w.WriteEndObject();
    }

    private void WriteReference(Utf8JsonWriter w, object value, string place)
    {
        SceneObject target = value switch
        {
            Transform t => t.SceneObject,
            Component c => c.SceneObject,
            _ => (SceneObject)value,
        };
        // A destroyed target is written as unset rather than reported as a problem.
        if (target.IsDestroyed || (value is Component { IsDestroyed: true }))
        {
            w.WriteNullValue();
            return;
        }
        w.WriteStartObject();
        // Tries the scene being written first and a loaded template second. The id replaces the
        // path where there is one, because that path would lead to several objects.
        if (target.Scene == _scene && _paths.TryGetValue(target, out string? path))
        {
            if (_ids.TryGetValue(target, out string? id)) w.WriteString("id", id);
            else w.WriteString("path", path);
        }
        else if (_library.PathOf(target) is { } template)
        {
            w.WriteString("template", template);
        }
        else
        {
            // The object is still closed below, so the JSON stays well formed although the save
            // will fail.
            Problem(place, $"refers to '{target.Name}', which is neither in this scene nor a loaded template");
        }
        if (value is Component component)
        {
            Type type = component.GetType();
            w.WriteString("component", TypeName(type, place));
            // Counts live components before this one that are of its type or derived from it. The
            // second of two equal components gets index 1; the first gets 0, which is left out. A
            // change here has to match how references are looked up when loading.
            int index = 0;
            for (int i = 0; i < target.ComponentCount; i++)
            {
                Component other = target.GetComponentAt(i);
                if (other == component) break;
                if (!other.IsDestroyed && type.IsInstanceOfType(other)) index++;
            }
            if (index > 0) w.WriteNumber("index", index);
        }
        w.WriteEndObject();
    }

    private static void WriteFloats(Utf8JsonWriter w, params ReadOnlySpan<float> values)
    {
        w.WriteStartArray();
        foreach (float v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    /// <summary>
    /// For a type outside the allow-list it records a problem and returns the short name, only so
    /// that writing can go on and find further problems.
    /// </summary>
    private string TypeName(Type type, string place)
    {
        if (_registry.IsAllowed(type)) return _registry.NameOf(type);
        Problem(place, $"type {TypeNames.Display(type)} is not in the content allow-list");
        return type.Name;
    }

    private void Problem(string place, string problem) => _errors.Add(new ContentError(_file, place, problem));
}
