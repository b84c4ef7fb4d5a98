namespace GearRun.Engine;

/// <summary>
/// A designer reference the component gets by without, but worse (a label that never shows, a silent effect): the
/// content check warns about a scene or template that leaves it empty. Say in <see cref="Without"/> what is missing.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class ShouldWireAttribute(string without = "") : Attribute
{
    public string Without { get; } = without;
}
