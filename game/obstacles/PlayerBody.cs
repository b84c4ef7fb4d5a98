using GearRun.Engine;
using GearRun.Game.Movement;

namespace GearRun.Game.Obstacles;

/// <summary>
/// What the track's hazards and coins know of the runner: its body collider is on the "PlayerBody" layer (worn items
/// are on layers of their own), and a volume meant for it must be a trigger that layer can enter. The checks run
/// once at start and name the object, so a level with a deaf trigger says so instead of quietly never firing.
/// </summary>
internal static class PlayerBody
{
    public static bool Is(Collider other) => other.SceneObject.Layer == GameLayers.Of(other.World).PlayerBody;

    /// <summary>
    /// Logs an error when no trigger collider delivers its messages to <paramref name="owner"/>'s object (on that
    /// object, or on a child moving with that object's body), or when none of them can meet the runner's layer.
    /// </summary>
    public static bool CheckTrigger(Behaviour owner, string kind)
    {
        List<Collider> colliders = Scratch;
        colliders.Clear();
        owner.GetComponentsInChildren(colliders, includeInactive: true);
        bool any = false, reachable = false;
        PhysicsSettings settings = owner.World.GetSystem<PhysicsWorld>().Settings;
        int body = GameLayers.Of(owner.World).PlayerBody;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!c.IsTrigger) continue;
            bool delivers = c.SceneObject == owner.SceneObject || (c.AttachedBody != null && c.AttachedBody.SceneObject == owner.SceneObject);
            if (!delivers) continue;
            any = true;
            if (body >= 0 && settings.LayersCollide(c.SceneObject.Layer, body)) reachable = true;
        }
        colliders.Clear();
        if (!any)
        {
            owner.World.Log.Error($"{kind} '{owner.Name}' has no trigger collider on its object or its body: nothing can touch it.");
            return false;
        }
        if (!reachable)
        {
            owner.World.Log.Error($"{kind} '{owner.Name}': its trigger is on a layer that never meets the runner's layer {body}: the runner passes through it unnoticed.");
            return false;
        }
        return true;
    }

    /// <summary>The player's runner, else the first runner in the scene (tests and small scenes have just one).</summary>
    public static RunnerCharacterControl? FindRunner(World world)
    {
        List<RunnerCharacterControl> runners = Runners;
        runners.Clear();
        world.FindAll(runners);
        RunnerCharacterControl? found = runners.Count > 0 ? runners[0] : null;
        for (int i = 0; i < runners.Count; i++)
        {
            if (!runners[i].IsPlayer) continue;
            found = runners[i];
            break;
        }
        runners.Clear();
        return found;
    }

    [ThreadStatic] private static List<Collider>? _scratch;
    [ThreadStatic] private static List<RunnerCharacterControl>? _runners;

    private static List<Collider> Scratch => _scratch ??= new List<Collider>();

    private static List<RunnerCharacterControl> Runners => _runners ??= new List<RunnerCharacterControl>();
}
