using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace GearRun.Engine;

/// <summary>
/// The allow-list of types that content files may name: concrete component types, concrete data-asset types and types
/// marked [Storable], from the engine and the assemblies handed in. A file's text is only ever looked up here, never
/// handed to the runtime's type loader, so a file cannot make the game construct anything else.
/// </summary>
public sealed class ContentRegistry
{
    private readonly Dictionary<string, Type?> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _names = new();
    private readonly List<Type> _components = new();
    private readonly List<Type> _assets = new();
    private readonly List<Type> _storables = new();
    private readonly List<string> _problems = new();
    private readonly List<ISceneCheck> _sceneChecks = new();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = KeptMembers.Whole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptMembers.Whole)]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = KeptMembers.Whole)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = KeptMembers.Whole)]
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = KeptMembers.Whole)]
    private ContentRegistry(IEnumerable<Assembly> assemblies)
    {
        var all = new List<Type>();
        foreach (Assembly assembly in assemblies.Prepend(typeof(Component).Assembly).Distinct())
        {
            foreach (Type type in assembly.GetTypes())
            {
                if (type.IsGenericTypeDefinition || type.IsAbstract || type.IsInterface) continue;
                if (typeof(ISceneCheck).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null)
                    _sceneChecks.Add((ISceneCheck)Activator.CreateInstance(type)!);
                if (typeof(Component).IsAssignableFrom(type))
                {
                    if (type.GetConstructor(Type.EmptyTypes) == null) continue; // code-only components
                    _components.Add(type);
                }
                else if (typeof(DataAsset).IsAssignableFrom(type))
                {
                    if (type.GetConstructor(Type.EmptyTypes) == null)
                    {
                        _problems.Add($"{type.FullName}: a data asset type needs a parameterless constructor");
                        continue;
                    }
                    _assets.Add(type);
                }
                else if (type.IsDefined(typeof(StorableAttribute), false))
                {
                    if (type.IsClass && type.GetConstructor(Type.EmptyTypes) == null)
                    {
                        _problems.Add($"{type.FullName}: a [Storable] class needs a parameterless constructor");
                        continue;
                    }
                    _storables.Add(type);
                }
                else continue;
                all.Add(type);
            }
        }

        // Short names where they are unique; a clash leaves only the full names, which files then have to use.
        foreach (Type type in all)
        {
            if (_byName.TryGetValue(type.Name, out Type? other)) { if (other != null) _byName[type.Name] = null; }
            else _byName[type.Name] = type;
        }
        foreach (Type type in all)
        {
            _byName[type.FullName!] = type;
            _names[type] = _byName[type.Name] == type ? type.Name : type.FullName!;
        }
    }

    private static ContentRegistry? _last;
    private Assembly[] _from = [];

    /// <summary>
    /// The allow-list of the engine and the given assemblies (the game's and its libraries'). It never changes once
    /// made, so asked again for the same assemblies it is the one made last time: building it reads every type of
    /// the project, 20 ms of a start.
    /// </summary>
    public static ContentRegistry FromAssemblies(params Assembly[] assemblies)
    {
        ContentRegistry? last = Volatile.Read(ref _last);
        if (last != null && last._from.AsSpan().SequenceEqual(assemblies)) return last;
        var made = new ContentRegistry(assemblies) { _from = (Assembly[])assemblies.Clone() };
        Volatile.Write(ref _last, made);
        return made;
    }

    public IReadOnlyList<Type> ComponentTypes => _components;

    public IReadOnlyList<Type> AssetTypes => _assets;

    public IReadOnlyList<Type> StorableTypes => _storables;

    /// <summary>What the build's scenes are held to once built (see <see cref="ISceneCheck"/>).</summary>
    public IReadOnlyList<ISceneCheck> SceneChecks => _sceneChecks;

    /// <summary>Types that were meant for content but had to be left out of the allow-list; the validator lists them.</summary>
    public IReadOnlyList<string> Problems => _problems;

    public bool IsAllowed(Type type) => _names.ContainsKey(type);

    /// <summary>The name files use for a type: its short name, or its full name when two allowed types share one.</summary>
    public string NameOf(Type type)
        => _names.TryGetValue(type, out string? name) ? name : throw new ArgumentException($"{type.FullName} is not in the content allow-list.", nameof(type));

    /// <summary>Looks a name up; explains in <paramref name="problem"/> why it does not fit <paramref name="required"/>.</summary>
    public Type? Resolve(string name, Type required, out string? problem)
    {
        problem = null;
        if (!_byName.TryGetValue(name, out Type? type))
        {
            problem = $"unknown type '{name}'";
            return null;
        }
        if (type == null)
        {
            problem = $"type name '{name}' is ambiguous; use the full name ({string.Join(", ", _names.Keys.Where(t => t.Name == name).Select(t => t.FullName))})";
            return null;
        }
        if (!required.IsAssignableFrom(type))
        {
            problem = $"type '{name}' is not a {TypeNames.Display(required)}";
            return null;
        }
        return type;
    }
}
