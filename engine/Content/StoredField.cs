using System.Reflection;

namespace GearRun.Engine;

/// <summary>One designer setting of a type: a public instance field, or a non-public one marked [Setting].</summary>
public sealed class StoredField
{
    internal StoredField(FieldInfo field)
    {
        Field = field;
        Shape = ValueShape.Of(field.FieldType);
    }

    public FieldInfo Field { get; }

    public string Name => Field.Name;

    public ValueShape Shape { get; }

    public object? Get(object target) => Field.GetValue(target);

    public void Set(object target, object? value) => Field.SetValue(target, value);
}
