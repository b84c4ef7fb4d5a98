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

    protected override void OnCreate() => World.GetSystem<WorldInstance<DelayManager>>().Set(this);

    /// <summary>The world keeps its service, so it goes with the world to whichever thread steps it.</summary>
    private static DelayManager? LiveInstance()
    {
        DelayManager? current = WorldInstance<DelayManager>.In(World.Current);
        return current != null && current.SceneObject.Scene.IsLoaded ? current : null;
    }

    private static DelayManager CreateService()
    {
        var service = new SceneObject(ServiceObjectName) { HideFlags = HideFlags.HideInHierarchy | HideFlags.HideInInspector };
        DelayManager manager = service.AddComponent<DelayManager>();
        // A scene still being built creates its components later; the call that asked for the service needs it now.
        manager.World.GetSystem<WorldInstance<DelayManager>>().Set(manager);
        return manager;
    }

    private static IEnumerator DelayCOR(OnPickAnything? callback, float delay)
    {
        yield return Wait.Seconds(delay);
        callback?.Invoke();
    }
}
