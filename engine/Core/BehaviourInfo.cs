/*
 * Reads a type by reflection once and keeps its run order, the frame calls it overrides and the
 * physics messages it handles. For returns the cached record, building it on a miss; OrderOf goes
 * through For and gives BehaviourList the order it sorts by. The constructor fills the flags by
 * asking Overrides about each call.
 */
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
        // A subclass takes its base class's run order unless it declares its own; with no
        // attribute the order is 0.
        Order = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
        HasStart = Overrides(type, nameof(Behaviour.OnStart));
        HasUpdate = Overrides(type, nameof(Behaviour.OnUpdate));
        HasLateUpdate = Overrides(type, nameof(Behaviour.OnLateUpdate));
        HasFixedStep = Overrides(type, nameof(Behaviour.OnFixedStep));
        // Colliders and bodies raise the messages; they are never told them.
        if (typeof(Collider).IsAssignableFrom(type) || typeof(RigidBody).IsAssignableFrom(type)) return;
        // The message methods take one argument, so the lookup needs these exact parameter types
        // to find them.
        Type[] other = [typeof(Collider)], contact = [typeof(Contact)];
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), other)) Messages |= 1 << (int)MessageKind.TriggerEnter;
        if (Overrides(type, nameof(Behaviour.OnTriggerStay), other)) Messages |= 1 << (int)MessageKind.TriggerStay;
        if (Overrides(type, nameof(Behaviour.OnTriggerLeave), other)) Messages |= 1 << (int)MessageKind.TriggerLeave;
        if (Overrides(type, nameof(Behaviour.OnContactBegin), contact)) Messages |= 1 << (int)MessageKind.ContactBegin;
        if (Overrides(type, nameof(Behaviour.OnContactPersist), contact)) Messages |= 1 << (int)MessageKind.ContactPersist;
        if (Overrides(type, nameof(Behaviour.OnContactEnd), contact)) Messages |= 1 << (int)MessageKind.ContactEnd;
    }

    public int Order { get; }
    public bool HasStart { get; }
    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedStep { get; }

    /// <summary>The physics messages the type handles, one bit per <see cref="MessageKind"/>; none for colliders and bodies.</summary>
    public int Messages { get; }

    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>
    /// The new record is built before GetOrAdd runs, so threads racing on one type may build
    /// several, but all get the one that was stored.
    /// </summary>
    public static BehaviourInfo For([DynamicallyAccessedMembers(Methods)] Type type)
        => Cache.TryGetValue(type, out BehaviourInfo? info) ? info : Cache.GetOrAdd(type, new BehaviourInfo(type));

    /// <summary>
    /// A behaviour keeps its record in Info after the first call, which spares the cache lookup
    /// during sorting; other components look it up each time.
    /// </summary>
    public static int OrderOf(Component component)
        => component is Behaviour b ? (b.Info ??= For(b.GetType())).Order : For(component.GetType()).Order;

    /// <summary>
    /// Compares the declaring type, so an override counts even when inherited: if B overrides
    /// OnUpdate and C derives from B, C's method is declared by B and the answer is true. An empty
    /// override counts too.
    /// </summary>
    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type type, string name, Type[]? parameters = null)
    {
        // Naming the parameter types picks one overload; by name alone, a type with a second
        // OnStart overload would make GetMethod throw.
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters ?? Type.EmptyTypes);
        return method != null && method.DeclaringType != typeof(Behaviour);
    }
}
