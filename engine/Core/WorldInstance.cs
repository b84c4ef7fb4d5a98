namespace GearRun.Engine;

/// <summary>
/// The one live component of a kind in a world (an input hub, a service object's component), kept by the world
/// rather than in a static: a world loaded on one thread and stepped on another keeps it, and two worlds on one
/// thread keep their own. Reach it with <c>world.FindSystem&lt;WorldInstance&lt;T&gt;&gt;()?.Live</c>.
/// </summary>
public sealed class WorldInstance<T> : EngineSystem where T : Component
{
    private T? _value;

    /// <summary>The component, or null once it is destroyed or none was set.</summary>
    public T? Live => _value is { IsDestroyed: false } value ? value : null;

    /// <summary>Makes <paramref name="component"/> the world's one (null forgets it); destroyed, it is forgotten.</summary>
    public void Set(T? component) => _value = component;

    /// <summary>The live one of <paramref name="world"/>, or null (also for no world).</summary>
    public static T? In(World? world) => world?.FindSystem<WorldInstance<T>>()?.Live;

    protected internal override void OnComponentDestroyed(Component component)
    {
        if (component == _value) _value = null;
    }
}
