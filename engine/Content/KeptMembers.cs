using System.Diagnostics.CodeAnalysis;

namespace GearRun.Engine;

/// <summary>
/// What a natively compiled build must keep of the types content can name: the loader makes them, reads and writes
/// their settings and the engine finds their frame routines and delayed calls by name. Components and data assets
/// carry it on their base classes; the download build also keeps the project's assemblies whole, so the
/// allow-list finds every type a file may name (app/GearRun.csproj).
/// </summary>
internal static class KeptMembers
{
    public const DynamicallyAccessedMemberTypes Content =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>The reason given where the analysis cannot follow a content type (out of a table, a field's type, a base type).</summary>
    public const string Whole =
        "Content types come from the project's own assemblies, which the download build keeps whole (TrimmerRootAssembly in app/GearRun.csproj); components and data assets also keep these members through their base classes.";
}
