using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace GearRun.Engine;

/// <summary>
/// Deep-copies designer settings: lists, arrays and records become new instances, references to objects and
/// components go through a remap (instancing points them into the copy), data assets stay shared, editor events
/// are left empty because their listeners belong to whoever subscribed on the original.
/// </summary>
internal sealed class SettingsCopier
{
    private readonly Dictionary<object, object>? _remap;

    public SettingsCopier(Dictionary<object, object>? remap) => _remap = remap;

    public void CopyFields(object source, object target)
    {
        IReadOnlyList<StoredField> fields = StoredType.For(source.GetType()).Fields;
        for (int i = 0; i < fields.Count; i++)
        {
            StoredField f = fields[i];
            f.Set(target, Copy(f.Get(source), f.Shape));
        }
    }

    public object? Copy(object? value, ValueShape shape)
    {
        if (value == null) return null;
        switch (shape.Kind)
        {
            case ValueKind.List:
            {
                var source = (IList)value;
                IList copy = shape.NewList(source.Count);
                ValueShape element = shape.Element;
                for (int i = 0; i < source.Count; i++) copy.Add(Copy(source[i], element));
                return copy;
            }
            case ValueKind.Array:
            {
                var source = (Array)value;
                var copy = (Array)shape.NewList(source.Length);
                ValueShape element = shape.Element;
                for (int i = 0; i < source.Length; i++) copy.SetValue(Copy(source.GetValue(i), element), i);
                return copy;
            }
            case ValueKind.Record:
                return CopyRecord(value);
            case ValueKind.Polymorphic:
                return value switch
                {
                    SceneObject or Transform or Component => Remap(value),
                    DataAsset => value,
                    _ when ValueShape.Of(value.GetType()).Kind == ValueKind.Record => CopyRecord(value),
                    _ => value,
                };
            case ValueKind.ObjectRef:
            case ValueKind.TransformRef:
            case ValueKind.ComponentRef:
                return Remap(value);
            case ValueKind.Event:
                return null;
            default:
                return value; // numbers, strings, enums, vectors, colours, shared assets
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = KeptMembers.Whole)]
    private object CopyRecord(object value)
    {
        Type type = value.GetType();
        object copy = type.IsValueType ? RuntimeHelpers.GetUninitializedObject(type) : Activator.CreateInstance(type)!;
        if (type.IsValueType) CopyAllStructFields(value, copy);
        CopyFields(value, copy);
        return copy;
    }

    // A struct's private state is part of its value, so it travels with it; only the settings are deep-copied on top.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptMembers.Whole)]
    private static void CopyAllStructFields(object source, object target)
    {
        foreach (var f in source.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            f.SetValue(target, f.GetValue(source));
    }

    private object Remap(object value)
    {
        if (_remap == null) return value;
        if (value is Transform t)
            return _remap.TryGetValue(t.SceneObject, out object? o) ? ((SceneObject)o).Transform : value;
        return _remap.TryGetValue(value, out object? mapped) ? mapped : value;
    }
}
