/*
 * Sorts a field type into one ValueKind and keeps what follows from it: entry type, integer range,
 * flags mark, enum names and a way to make lists. Of is the way in: it looks in a static cache and
 * on a miss runs the private constructor, which calls Classify. For lists and arrays Classify asks
 * ElementSupported, which goes back through Of for the entry type, so entry shapes land in the
 * same cache. A type that cannot be stored still gets a shape, with kind Unsupported and a Reason,
 * instead of an exception. The enum table and list maker are filled in on first use.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// How values of one field type are read, written, copied and described. Worked out once per type; shared by the
/// loader, the saver, the schema and instancing, so all four agree on what a setting is.
/// </summary>
public sealed class ValueShape
{
    private static readonly ConcurrentDictionary<Type, ValueShape> Cache = new();

    /// <summary>
    /// Filled on first read of EnumValues and then reused; two threads arriving together may each
    /// build one, with equal contents.
    /// </summary>
    private Dictionary<string, object>? _enumValues;
    private Func<int, IList>? _newList;

    private ValueShape(Type type)
    {
        // Type and Kind come first because the range and flags below depend on the kind.
        Type = type;
        Kind = Classify(type, out string? reason, out Type? element);
        Reason = reason;
        ElementType = element;
        if (Kind == ValueKind.Integer) (Min, Max) = IntegerRange(type);
        if (Kind == ValueKind.Enum) IsFlags = type.IsDefined(typeof(FlagsAttribute), false);
    }

    public Type Type { get; }

    public ValueKind Kind { get; }

    /// <summary>For lists and arrays: the entry type.</summary>
    public Type? ElementType { get; }

    /// <summary>
    /// Needs a list or array shape: ElementType is null for scalar kinds, and the cache lookup
    /// throws on a null key.
    /// </summary>
    public ValueShape Element => Of(ElementType!);

    /// <summary>Why a type cannot be stored, for <see cref="ValueKind.Unsupported"/>.</summary>
    public string? Reason { get; }

    /// <summary>
    /// Decimal holds both long.MinValue and ulong.MaxValue exactly, so one type serves all integer
    /// kinds. Min and Max both stay 0 for other kinds, enums included, so check Kind before using
    /// them.
    /// </summary>
    public decimal Min { get; }

    public decimal Max { get; }

    public bool IsFlags { get; }

    /// <summary>True when a file may write null here.</summary>
    public bool AcceptsNull => !Type.IsValueType;

    public static ValueShape Of(Type type) => Cache.GetOrAdd(type, static t => new ValueShape(t));

    /// <summary>A new, empty list or a zeroed array of this shape; a cached delegate, since loads and copies make many.</summary>
    internal IList NewList(int count)
    {
        // The count means two things: an array comes back with that many zeroed entries to set by
        // index, while a list comes back with Count 0 and that much capacity, to be added to.
        if (Kind == ValueKind.Array) return Array.CreateInstanceFromArrayType(Type, count);
        return (_newList ??= ListMaker(ElementType!))(count);
    }

    // A list of a reference type shares the one compiled body of every such list, so a natively compiled build can
    // make it for a type named only at run time; a list of values needs code of its own, written out here for the
    // kinds of value a setting can hold (Classify turns any other list of values away).
    private static readonly Dictionary<Type, Func<int, IList>> ValueLists = new()
    {
        [typeof(bool)] = n => new List<bool>(n),
        [typeof(float)] = n => new List<float>(n),
        [typeof(double)] = n => new List<double>(n),
        [typeof(int)] = n => new List<int>(n),
        [typeof(long)] = n => new List<long>(n),
        [typeof(short)] = n => new List<short>(n),
        [typeof(byte)] = n => new List<byte>(n),
        [typeof(uint)] = n => new List<uint>(n),
        [typeof(ulong)] = n => new List<ulong>(n),
        [typeof(ushort)] = n => new List<ushort>(n),
        [typeof(sbyte)] = n => new List<sbyte>(n),
        [typeof(Vector2)] = n => new List<Vector2>(n),
        [typeof(Vector3)] = n => new List<Vector3>(n),
        [typeof(Vector4)] = n => new List<Vector4>(n),
        [typeof(Quaternion)] = n => new List<Quaternion>(n),
        [typeof(Colour)] = n => new List<Colour>(n),
        [typeof(LayerSet)] = n => new List<LayerSet>(n),
    };

    /// <summary>
    /// Looks in the table first, then binds MakeList to the reference type by reflection; NewList
    /// keeps the delegate, so a shape pays for this on first use.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only reference types get here, and lists of them share one compiled body.")]
    private static Func<int, IList> ListMaker(Type element)
    {
        if (ValueLists.TryGetValue(element, out Func<int, IList>? make)) return make;
        // Reached when NewList is called on an Unsupported list shape, since Classify still
        // records the entry type there.
        if (element.IsValueType) throw new InvalidOperationException($"a list of {TypeNames.Display(element)} cannot be made");
        return typeof(ValueShape).GetMethod(nameof(MakeList), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(element).CreateDelegate<Func<int, IList>>();
    }

    /// <summary>
    /// Found by name through reflection, so it must stay private, static and matching Func&lt;int,
    /// IList&gt;.
    /// </summary>
    private static IList MakeList<T>(int capacity) => new List<T>(capacity);

    /// <summary>Enum members by their exact names (numbers are not accepted in files).</summary>
    public IReadOnlyDictionary<string, object> EnumValues
    {
        get
        {
            if (_enumValues != null) return _enumValues;
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            // Two names for one number both get an entry, holding equal boxed values. Lookup is
            // ordinal, so case matters.
            foreach (string name in Enum.GetNames(Type)) values[name] = Enum.Parse(Type, name);
            return _enumValues = values;
        }
    }

    /// <summary>
    /// The first matching test wins, so the order matters. The reason is set for Unsupported
    /// results; the element is set for one-dimensional arrays and lists even when they are refused.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptMembers.Whole)]
    private static ValueKind Classify(Type type, out string? reason, out Type? element)
    {
        reason = null;
        element = null;
        if (type == typeof(bool)) return ValueKind.Bool;
        if (type == typeof(float) || type == typeof(double)) return ValueKind.Float;
        if (type == typeof(string)) return ValueKind.String;
        if (type.IsEnum) return ValueKind.Enum;
        if (IsInteger(type)) return ValueKind.Integer;
        if (type == typeof(Vector2)) return ValueKind.Vector2;
        if (type == typeof(Vector3)) return ValueKind.Vector3;
        if (type == typeof(Vector4)) return ValueKind.Vector4;
        if (type == typeof(Quaternion)) return ValueKind.Quaternion;
        if (type == typeof(Colour)) return ValueKind.Colour;
        if (type == typeof(LayerSet)) return ValueKind.LayerMask;
        if (type == typeof(SceneObject)) return ValueKind.ObjectRef;
        if (type == typeof(Transform)) return ValueKind.TransformRef;
        // Takes abstract bases too, so a field typed Behaviour is a ComponentRef. It must come
        // before the abstract class test below, which would make it Polymorphic.
        if (typeof(Component).IsAssignableFrom(type)) return ValueKind.ComponentRef;
        if (typeof(DataAsset).IsAssignableFrom(type)) return ValueKind.AssetRef;
        if (type == typeof(EditorEvent) || (type.IsGenericType && type.GetGenericTypeDefinition() is { } d
            && (d == typeof(EditorEvent<>) || d == typeof(EditorEvent<,>))))
            return ValueKind.Event;
        if (type.IsArray)
        {
            // An int[,] has rank 2 and stops here; an int[][] has rank 1 and is refused by
            // ElementSupported instead, because its entry is an array.
            if (type.GetArrayRank() != 1) { reason = "only one-dimensional arrays can be stored"; return ValueKind.Unsupported; }
            element = type.GetElementType()!;
            return ElementSupported(element, out reason) ? ValueKind.Array : ValueKind.Unsupported;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            element = type.GetGenericArguments()[0];
            // Applies to lists and not to arrays: for an enum E, List<E> is refused because E has
            // no entry in ValueLists, while E[] passes.
            if (element.IsValueType && !ValueLists.ContainsKey(element))
            {
                reason = $"a list of {TypeNames.Display(element)} cannot be made by the download build; store them as an array ({TypeNames.Display(element)}[])";
                return ValueKind.Unsupported;
            }
            return ElementSupported(element, out reason) ? ValueKind.List : ValueKind.Unsupported;
        }
        if (type == typeof(object) || type.IsInterface || (type.IsClass && type.IsAbstract))
        {
            // Catches types such as IList<int>, which would otherwise count as Polymorphic.
            if (typeof(IEnumerable).IsAssignableFrom(type) && type != typeof(object))
            {
                reason = "collections other than lists and arrays cannot be stored";
                return ValueKind.Unsupported;
            }
            // Delegate itself is abstract and ends here; a concrete type such as Action is not,
            // and gets the same reason at the end of the method.
            if (typeof(Delegate).IsAssignableFrom(type)) { reason = "callbacks are connected by code"; return ValueKind.Unsupported; }
            return ValueKind.Polymorphic;
        }
        // The attribute is not looked for on base classes, so a derived class needs its own.
        if (type.IsDefined(typeof(StorableAttribute), false))
        {
            // GetConstructor finds public constructors here, so a private parameterless one counts
            // as none. Structs skip the test, as they need no constructor.
            if (type.IsClass && type.GetConstructor(Type.EmptyTypes) == null)
            {
                reason = $"{type.Name} has no parameterless constructor";
                return ValueKind.Unsupported;
            }
            // A record's fields are not examined here, so a record holding a list of its own type
            // does not send Classify round in circles.
            return ValueKind.Record;
        }
        reason = typeof(Delegate).IsAssignableFrom(type)
            ? "callbacks are connected by code"
            : $"{TypeNames.Display(type)} is not marked [Storable]";
        return ValueKind.Unsupported;
    }

    private static bool ElementSupported(Type element, out string? reason)
    {
        ValueShape shape = Of(element);
        // Passes the entry's own reason up, so a list of an unmarked class names that class; it is
        // null when the entry can be stored.
        reason = shape.Reason;
        if (shape.Kind is ValueKind.List or ValueKind.Array)
        {
            reason = "lists of lists cannot be stored; wrap the inner list in a [Storable] record";
            return false;
        }
        // An event is fine as a field of its own, but not as an entry.
        if (shape.Kind == ValueKind.Event)
        {
            reason = "editor events are connected by code";
            return false;
        }
        return shape.Kind != ValueKind.Unsupported;
    }

    private static bool IsInteger(Type t)
        => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
           || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    /// <summary>
    /// Expects a type that passed IsInteger: byte gives 0 to 255, and the last arm stands for
    /// ulong, so any other type would get that range too.
    /// </summary>
    private static (decimal, decimal) IntegerRange(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        TypeCode.Int64 => (long.MinValue, long.MaxValue),
        _ => (ulong.MinValue, ulong.MaxValue),
    };
}
