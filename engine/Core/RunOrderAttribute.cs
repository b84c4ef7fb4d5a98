namespace GearRun.Engine;

/// <summary>
/// Places a behaviour earlier (negative) or later (positive) than the default 0 in every call phase:
/// creation, enabling, before-first-frame, every-frame, after-all-updates and physics-step calls.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
