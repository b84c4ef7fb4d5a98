using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace GearRun.Engine;

/// <summary>What the world needs to know about a behaviour type, worked out once per type.</summary>
internal sealed class BehaviourInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourInfo> Cache = new();

    private BehaviourInfo([DynamicallyAccessedMembers(Methods)] Type type)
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

    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static BehaviourInfo For([DynamicallyAccessedMembers(Methods)] Type type)
        => Cache.TryGetValue(type, out BehaviourInfo? info) ? info : Cache.GetOrAdd(type, new BehaviourInfo(type));

    public static int OrderOf(Component component)
        => component is Behaviour b ? (b.Info ??= For(b.GetType())).Order : For(component.GetType()).Order;

    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type type, string name)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.DeclaringType != typeof(Behaviour);
    }
}
