using GearRun.Engine;

namespace GearRun.Game.Tests;

/// <summary>
/// Sets a designer setting on a component or asset built in code the way a content file does: by the setting's name,
/// through the loader's own field table (<see cref="StoredType"/>), so only what a file could set can be set and a
/// value the file could not hold is refused. A renamed setting fails the test with its name and the type's settings.
/// </summary>
internal static class Designer
{
    public static T With<T>(this T target, string setting, object? value) where T : class
    {
        StoredType stored = StoredType.For(target.GetType());
        StoredField field = stored.Find(setting) ?? throw new ArgumentException(
            $"{target.GetType().Name} has no designer setting '{setting}'; its settings are {string.Join(", ", stored.Fields.Select(f => f.Name))}",
            nameof(setting));
        if (field.Shape.Kind == ValueKind.Unsupported)
            throw new ArgumentException($"{target.GetType().Name}.{setting} is of a kind no content file can hold", nameof(setting));
        Type type = field.Field.FieldType;
        bool fits = value == null ? !type.IsValueType || Nullable.GetUnderlyingType(type) != null : type.IsInstanceOfType(value);
        if (!fits) throw new ArgumentException($"{target.GetType().Name}.{setting} holds {type.Name}, not {value?.GetType().Name ?? "null"}", nameof(value));
        field.Set(target, value);
        return target;
    }
}
