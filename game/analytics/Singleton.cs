using GearRun.Engine;

namespace GearRun.Game.Analytics;

/// <summary>
/// One live component of a type for the whole run, kept across scene loads, found or made on first use. A later copy
/// (a scene that carries its own for testing) removes its whole object when it is created.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static T? instance;

    public static T Instance
    {
        get
        {
            if (Registered is T live) return live;
            World world = World.Current ?? throw new InvalidOperationException($"No world is running to find or make the {typeof(T).Name} in.");
            instance = world.FindFirst<T>();
            if (instance == null)
            {
                // Adding the component runs its creation step, which registers it.
                new SceneObject(typeof(T).Name, world.Scenes.ActiveScene).AddComponent<T>();
            }
            return instance!;
        }
    }

    /// <summary>The registered instance, or null when none lives; a destroyed one (a finished run) does not count.</summary>
    private static T? Registered => instance != null && !instance.IsDestroyed ? instance : null;

    protected override void OnCreate() => RegisterSingleton();

    /// <summary>
    /// The creation step: keep the object across loads, then become the instance or, when another one is already
    /// registered, destroy this object. Public so that a derived component that overrides its creation can run it.
    /// </summary>
    public void RegisterSingleton()
    {
        SceneObject.KeepAcrossLoads();
        if (Registered == null) instance = (T)this;
        else if (!ReferenceEquals(instance, this)) SceneObject.DestroyNow(SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
