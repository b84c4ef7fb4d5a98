using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace GearRun.Engine;

/// <summary>
/// The designer settings of a component, data asset or record type, most derived first. Fields of kinds that content
/// cannot hold are kept apart so a file that tries to set one is told why.
/// </summary>
public sealed class StoredType
{
    private static readonly ConcurrentDictionary<Type, StoredType> Cache = new();

    private readonly Dictionary<string, StoredField> _byName = new(StringComparer.Ordinal);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptMembers.Whole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptMembers.Whole)]
    private StoredType(Type type)
    {
        Type = type;
        var settings = new List<StoredField>();
        var unsupported = new List<StoredField>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(flags))
            {
                // Asking a field for its attributes is slow in the native build, so they are asked only where they
                // can decide. What the compiler makes for a type's own members is a property's backing field, named
                // so that C# cannot write it ('<' in it), or an event's, a delegate of the event's name; either is
                // private, and a marked one (a "field:" attribute) is still the compiler's.
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (!f.IsPublic && (f.Name.Contains('<') || !f.IsDefined(typeof(SettingAttribute), false))) continue;
                if ((f.Name.Contains('<') || typeof(Delegate).IsAssignableFrom(f.FieldType))
                    && f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
                if (_byName.ContainsKey(f.Name)) continue; // a derived field of the same name hides the base one
                var stored = new StoredField(f);
                _byName.Add(f.Name, stored);
                if (stored.Shape.Kind == ValueKind.Unsupported) unsupported.Add(stored);
                else settings.Add(stored);
            }
        }
        Fields = settings;
        Unsupported = unsupported;
    }

    public Type Type { get; }

    /// <summary>Settings that files may set, in declaration order from the most derived type up.</summary>
    public IReadOnlyList<StoredField> Fields { get; }

    /// <summary>Public or marked fields whose type content cannot hold.</summary>
    public IReadOnlyList<StoredField> Unsupported { get; }

    public static StoredType For(Type type) => Cache.GetOrAdd(type, static t => new StoredType(t));

    /// <summary>Finds a setting or an unsupported field by its exact name.</summary>
    public StoredField? Find(string name) => _byName.GetValueOrDefault(name);
}
