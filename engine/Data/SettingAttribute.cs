namespace GearRun.Engine;

/// <summary>Marks a non-public field as a designer setting, so content files may set it.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class SettingAttribute : Attribute
{
}
