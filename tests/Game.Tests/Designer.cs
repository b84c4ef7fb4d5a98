using System.Reflection;

namespace GearRun.Game.Tests;

/// <summary>Sets a designer setting the way the content loader does, for components built in code.</summary>
internal static class Designer
{
    public static T With<T>(this T component, string field, object? value) where T : class
    {
        FieldInfo info = typeof(T).GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            ?? throw new ArgumentException($"{typeof(T).Name} has no field {field}");
        info.SetValue(component, value);
        return component;
    }
}
