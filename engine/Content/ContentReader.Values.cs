/*
 * Turns JSON elements into .NET values according to the shape of the field that will hold them,
 * and stores the results on a target object. ReadFields walks an object's properties and hands
 * each to ReadValue, which picks a reader by kind; lists and records call back into ReadValue and
 * ReadFields, so the recursion follows the nesting of the JSON. A reader that cannot produce a
 * value records an error and returns the Failed sentinel, and its callers usually carry on with
 * the next item, so one pass gathers many problems. Null is a real result, distinct from Failed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace GearRun.Engine;

// The reader's first job: settings and values read into fields by their shape.
internal sealed partial class ContentReader
{
    // ---- settings and values ---------------------------------------------------------------------------------

    private void ReadFields(object target, JsonElement node, JsonPlace place, string? skip)
    {
        // Fields the JSON does not mention are left alone, so the target keeps whatever its
        // construction gave them.
        if (!ExpectObject(node, place, $"the settings of {target.GetType().Name}")) return;
        StoredType stored = StoredType.For(target.GetType());
        HashSet<string>? seen = null;
        foreach (JsonProperty property in node.EnumerateObject())
        {
            string key = property.Name;
            // ReadRecord passes "$type" as the skip, having read it already. The schema key is
            // passed over only when the place is the shared Root instance itself; deeper down it
            // is looked up like any other field and reported if unknown.
            if (key == skip || (key == SchemaKey && ReferenceEquals(place, JsonPlace.Root))) continue;
            JsonPlace at = place.Property(key);
            // JsonDocument keeps repeated properties and enumerates them all. The first one has
            // been handled by now, so the repeat is reported and not read.
            if (!(seen ??= new HashSet<string>(StringComparer.Ordinal)).Add(key)) { Error(at, $"'{key}' is given twice"); continue; }
            StoredField? field = stored.Find(key);
            if (field == null) { Error(at, $"unknown field '{key}' on {target.GetType().Name}"); continue; }
            if (field.Shape.Kind == ValueKind.Unsupported) { Error(at, $"field '{key}' cannot be set from content: {field.Shape.Reason}"); continue; }
            object? value = ReadValue(property.Value, field.Shape, at);
            // A reference comparison: null gets through and is stored, while a failed value,
            // already reported, leaves the field as it was.
            if (value != Failed) field.Set(target, value);
        }
    }

    private object? ReadValue(JsonElement e, ValueShape shape, JsonPlace place)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            // A list written as null holds nothing: code that walks it must not meet a null it never expects.
            if (shape.Kind is ValueKind.List or ValueKind.Array) return shape.NewList(0);
            // Reached only by shapes that are not lists, so a list given as null becomes empty
            // even where its shape would accept null.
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
            {
                Span<float> v2 = stackalloc float[2];
                return ReadFloats(e, v2, place, "[x, y]") ? new Vector2(v2[0], v2[1]) : Failed;
            }
            case ValueKind.Vector3:
            {
                Span<float> v3 = stackalloc float[3];
                return ReadFloats(e, v3, place, "[x, y, z]") ? new Vector3(v3[0], v3[1], v3[2]) : Failed;
            }
            case ValueKind.Vector4:
            {
                Span<float> v4 = stackalloc float[4];
                return ReadFloats(e, v4, place, "[x, y, z, w]") ? new Vector4(v4[0], v4[1], v4[2], v4[3]) : Failed;
            }
            case ValueKind.Quaternion:
            {
                // A rotation is written as three angles, not four components: [0, 90, 0] becomes
                // Rotation.Euler(0, 90, 0), and a list of four fails the length check in
                // ReadFloats.
                Span<float> q = stackalloc float[3];
                return ReadFloats(e, q, place, "Euler angles in degrees [x, y, z]") ? Rotation.Euler(q[0], q[1], q[2]) : Failed;
            }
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
                // The order decides what an object with several marker keys means. With both
                // "$type" and "asset" it is read as a record, and "asset" is then looked up as a
                // field of that type.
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
            // Only a value other than null gets this far, as null was answered before the switch.
            case ValueKind.Event:
                return Error(place, "editor events are connected by code; leave this out or null");
            default:
                return Error(place, $"cannot be set from content: {shape.Reason}");
        }
    }

    private object ReadInteger(JsonElement e, ValueShape shape, JsonPlace place)
    {
        if (e.ValueKind != JsonValueKind.Number) return WrongKind(place, "a whole number", e);
        // Decimal holds every 64-bit integer exactly, where a double would round above 2^53.
        // Comparing with the truncated value accepts 3.0 as 3 and refuses 2.5.
        if (!e.TryGetDecimal(out decimal d) || d != decimal.Truncate(d)) return Error(place, $"expected a whole number, got {e.GetRawText()}");
        // Has to come before the conversion, since Convert.ChangeType throws an OverflowException
        // for a value outside the target type, such as 300 for a byte.
        if (d < shape.Min || d > shape.Max) return Error(place, $"{e.GetRawText()} is out of range for {shape.Type.Name} ({shape.Min} to {shape.Max})");
        return Convert.ChangeType(d, shape.Type, CultureInfo.InvariantCulture);
    }

    private object ReadFloat(JsonElement e, Type type, JsonPlace place)
    {
        if (e.ValueKind != JsonValueKind.Number) return WrongKind(place, "a number", e);
        // Parsing can turn a huge number such as 1e999 into infinity instead of failing, hence the
        // separate finite test.
        if (!e.TryGetDouble(out double d) || !double.IsFinite(d)) return Error(place, $"{e.GetRawText()} is not a finite number");
        if (type == typeof(double)) return d;
        float f = (float)d;
        // A number can be finite as a double and still overflow here: 1e39 is fine for a double
        // field but becomes infinity as a float.
        return float.IsFinite(f) ? f : Error(place, $"{e.GetRawText()} is too large for a float");
    }

    private object ReadEnum(JsonElement e, ValueShape shape, JsonPlace place)
    {
        IReadOnlyDictionary<string, object> names = shape.EnumValues;
        // Made only for a problem: a load reads thousands of these.
        string Expected() => $"a {shape.Type.Name} name ({string.Join(", ", names.Keys)})";
        if (e.ValueKind == JsonValueKind.String)
        {
            return names.TryGetValue(e.GetString()!, out object? value)
                ? value
                : Error(place, $"unknown {shape.Type.Name} name '{e.GetString()}' (one of {string.Join(", ", names.Keys)})");
        }
        // Only flags enums take a list. The values of the names are combined with OR, so names
        // worth 1 and 4 give 5, and an empty list gives 0.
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
                    // The loop goes on after a bad entry, so each wrong name in the list gets its
                    // own error with its own index.
                    ok = false;
                    if (item.ValueKind == JsonValueKind.String) Error(at, $"unknown {shape.Type.Name} name '{item.GetString()}'");
                    else WrongKind(at, Expected(), item);
                }
            }
            return ok ? Enum.ToObject(shape.Type, bits) : Failed;
        }
        // Numbers end here too: an enum is written by name only. Expected is the local function
        // above, which lists the names, not the static method that takes a shape.
        return WrongKind(place, shape.IsFlags ? Expected() + " or a list of them" : Expected(), e);
    }

    /// <summary>Exactly <c>values.Length</c> numbers into <paramref name="values"/>; false when the problem is reported.</summary>
    private bool ReadFloats(JsonElement e, Span<float> values, JsonPlace place, string expected)
    {
        // Checking the length first keeps the writes below inside the span. A wrong count gets the
        // same message as a wrong kind: [1, 2] for a Vector3 is reported as a list where [x, y, z]
        // was expected.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != values.Length)
        {
            WrongKind(place, expected, e);
            return false;
        }
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            // What ReadFloat takes, without a box and a place for each number; it tells the problem when there is one.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out double d) || !double.IsFinite(d) || !float.IsFinite((float)d))
            {
                // Called only to record the error; its result is dropped. Its tests must stay in
                // step with the condition above: a number refused here but accepted there would
                // return false with no error recorded. The index still points at the bad item,
                // because it advances only on success.
                ReadFloat(item, typeof(float), place.Index(i));
                return false;
            }
            values[i++] = (float)d;
        }
        return true;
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
            Span<float> c = stackalloc float[4];
            // Cut to the number of entries given, so that the exact length test in ReadFloats
            // passes for both three and four.
            c = c[..e.GetArrayLength()];
            if (!ReadFloats(e, c, place, expected)) return Failed;
            // Three numbers mean an opaque colour: [1, 0, 0] gets an alpha of 1.
            return new Colour(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        }
        return WrongKind(place, expected, e);
    }

    /// <summary>A layer mask: its bits as a number, or a list of layers by name (from the project settings) or number.</summary>
    private object ReadLayerMask(JsonElement e, JsonPlace place)
    {
        const string expected = "a layer mask: a number, or a list of layer names or numbers";
        // The range covers both ways to write 32 bits, signed and unsigned: -1 and 4294967295 give
        // the same mask with every bit set.
        if (e.ValueKind == JsonValueKind.Number)
            return e.TryGetInt64(out long bits) && bits >= int.MinValue && bits <= uint.MaxValue ? new LayerSet(unchecked((int)bits)) : WrongKind(place, expected, e);
        if (e.ValueKind != JsonValueKind.Array) return WrongKind(place, expected, e);
        int mask = 0;
        bool ok = true;
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            JsonPlace at = place.Index(i++);
            // Stays negative for a number out of range or an entry that is neither number nor
            // string, so the one test below catches these together with unknown names.
            int layer = -1;
            if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out int n) && n is >= 0 and < ProjectSettings.LayerCount) layer = n;
            else if (item.ValueKind == JsonValueKind.String) layer = _library.Settings.Layers.IndexOf(item.GetString()!);
            if (layer < 0)
            {
                ok = false;
                Error(at, item.ValueKind == JsonValueKind.String ? $"no layer named '{item.GetString()}' in the project settings" : $"{item.GetRawText()} is not a layer (0 to 31)");
                continue;
            }
            // Inside a list a number is a layer index, not a mask: [3] gives 8, while a plain 3
            // means layers 0 and 1. Naming a layer twice changes nothing, and an empty list gives
            // an empty mask.
            mask |= 1 << layer;
        }
        return ok ? new LayerSet(mask) : Failed;
    }

    private object ReadList(JsonElement e, ValueShape shape, JsonPlace place)
    {
        if (e.ValueKind != JsonValueKind.Array) return WrongKind(place, $"a list of {Expected(shape.Element)}", e);
        ValueShape element = shape.Element;
        int count = e.GetArrayLength();
        // An array needs its final length now, because its slots are set by index and IList.Add
        // throws on an array; other lists grow through Add.
        IList list = shape.NewList(count);
        int i = 0;
        bool ok = true;
        foreach (JsonElement item in e.EnumerateArray())
        {
            object? value = ReadValue(item, element, place.Index(i));
            // After a failure a list would be short and an array would have an unfilled slot, so
            // the whole list is given up, but only once the remaining items have been read for
            // their errors.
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
            // Inheritance is off: the attribute must sit on the named type itself, not on a base
            // class. A declared type used without "$type" skips this test but still has to pass
            // the allow-list below.
            if (!resolved.IsDefined(typeof(StorableAttribute), false)) return Error(at, $"type '{typeName.GetString()}' is not a storable entry type");
            type = resolved;
        }
        else if (typeRequired) return Error(place, "an entry here names its type with \"$type\"");
        if (!_registry.IsAllowed(type)) return Error(place, $"type {TypeNames.Display(type)} is not in the content allow-list");
        object? record = Construct(type, place);
        // Adds no error of its own, so Construct must have recorded why there is no object.
        if (record == null) return Failed;
        // A field that fails does not make the record Failed. The record is returned partly
        // filled, and the recorded error makes Finish refuse the load.
        ReadFields(record, e, place, "$type");
        return record;
    }
}
