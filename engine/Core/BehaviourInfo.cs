/*
 * Reflects over a component type once to find its run order and which parameterless frame calls it
 * overrides. Lifecycle fills its call lists by these flags, and sorting goes through OrderOf.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace GearRun.Engine;

/// <summary>What the world needs to know about a behaviour type, worked out once per type.</summary>
internal sealed class BehaviourInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourInfo> Cache = new();

    private BehaviourInfo(Type type)
    {
        Order = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
        HasStart = Overrides(type, nameof(Behaviour.OnStart));
        HasUpdate = Overrides(type, nameof(Behaviour.OnUpdate));
        HasLateUpdate = Overrides(type, nameof(Behaviour.OnLateUpdate));
        HasFixedStep = Overrides(type, nameof(Behaviour.OnFixedStep));
    }

    public int Order { get; }
    public bool HasStart { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedStep { get; }

    public static BehaviourInfo For(Type type) => Cache.GetOrAdd(type, static t => new BehaviourInfo(t));

    /// <summary>
    /// A behaviour keeps the result in its Info field, so repeated sort comparisons skip the
    /// dictionary.
    /// </summary>
    public static int OrderOf(Component component)
        => component is Behaviour b ? (b.Info ??= For(b.GetType())).Order : For(component.GetType()).Order;

    private static bool Overrides(Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // GetMethod returns the most derived declaration, so an override inherited from an
        // intermediate base class counts too.
        return method != null && method.DeclaringType != typeof(Behaviour);
    }
}
