namespace GearRun.Engine;

/// <summary>
/// Allows a record or entry type in designer polymorphic lists. Not inherited: content files name concrete
/// types, and each one has to be let in on its own.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, AllowMultiple = false, Inherited = false)]
public sealed class StorableAttribute : Attribute
{
}
