namespace GearRun.Engine;

/// <summary>
/// A designer reference the component cannot work without: the content check reports a scene or template that
/// leaves it empty as an error. Say in <see cref="Without"/> what goes wrong, in the designer's words.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class MustWireAttribute(string without = "") : Attribute
{
    public string Without { get; } = without;
}
