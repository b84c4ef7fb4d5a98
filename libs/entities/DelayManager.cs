using System.Collections;
using GearRun.Engine;

namespace GearRun.Libs.Entities;

/// <summary>
/// Runs the entity library's delayed calls on game time. One lives in each scene: it is made on first need on a
/// hidden service object and goes with its scene, pending calls included.
/// </summary>
public sealed class DelayManager : Behaviour
{
    public const string ServiceObjectName = "_gen_delayed_call_for_ORB_LIB_";

    // Per thread, like the world itself: tests run worlds side by side on several threads.
    [ThreadStatic] internal static DelayManager? instance;

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds of game time.</summary>
    public static void DelayedCall(OnPickAnything? callback, float delay)
    {
        DelayManager manager = LiveInstance() ?? CreateService();
        if (!manager.IsActiveAndEnabled)
        {
            World.Current?.Log.Warning($"Delayed call dropped: the {nameof(DelayManager)} on '{manager.Name}' is not active.");
            return;
        }
        manager.StartRoutine(DelayCOR(callback, delay));
    }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    private static DelayManager? LiveInstance()
    {
        DelayManager? current = instance;
        if (current == null || current.IsDestroyed || current.World != World.Current || !current.SceneObject.Scene.IsLoaded) return null;
        return current;
    }

    private static DelayManager CreateService()
    {
        var service = new SceneObject(ServiceObjectName) { HideFlags = HideFlags.HideInHierarchy | HideFlags.HideInInspector };
        DelayManager manager = service.AddComponent<DelayManager>();
        // A scene still being built creates its components later; the call that asked for the service needs it now.
        instance = manager;
        return manager;
    }

    private static IEnumerator DelayCOR(OnPickAnything? callback, float delay)
    {
        yield return Wait.Seconds(delay);
        callback?.Invoke();
    }
}
