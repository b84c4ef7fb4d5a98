using GearRun.Engine;

namespace GearRun.Game.Analytics;

/// <summary>
/// One live component of a type for the whole run of a world, kept across scene loads, found or made on first use. A
/// later copy (a scene that carries its own for testing) removes its whole object when it is created. The world keeps
/// it, as the libraries keep theirs, so two worlds in one process each have their own.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    /// <summary>The one of the world being stepped, found or made there on first use.</summary>
    public static T Instance
    {
        get
        {
            World world = World.Current ?? throw new InvalidOperationException($"No world is running to find or make the {typeof(T).Name} in.");
            WorldInstance<T> slot = world.GetSystem<WorldInstance<T>>();
            if (slot.Live is { } live) return live;
            T? found = world.FindFirst<T>();
            if (found != null) slot.Set(found);
            // Adding the component runs its creation step, which registers it.
            else new SceneObject(typeof(T).Name, world.Scenes.ActiveScene).AddComponent<T>();
            return slot.Live!;
        }
    }

    protected override void OnCreate() => RegisterSingleton();

    /// <summary>
    /// The creation step: keep the object across loads, then become the instance or, when another one is already
    /// registered, destroy this object. Public so that a derived component that overrides its creation can run it.
    /// </summary>
    public void RegisterSingleton()
    {
        SceneObject.KeepAcrossLoads();
        WorldInstance<T> slot = World.GetSystem<WorldInstance<T>>();
        if (slot.Live == null) slot.Set((T)this);
        else if (!ReferenceEquals(slot.Live, this)) SceneObject.DestroyNow(SceneObject);
    }
}
