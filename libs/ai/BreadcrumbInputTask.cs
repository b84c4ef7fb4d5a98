using System.Numerics;
using GearRun.Engine;

namespace GearRun.Libs.AI;

/// <summary>
/// Senses crumbs for a <see cref="BreadCrumbAI"/>: a ray straight ahead first; when it meets nothing, a corridor sweep
/// of radius <c>pathWidth</c> collects the crumbs in front.
/// </summary>
[Storable]
public sealed class BreadcrumbInputTask : IAIInputTask
{
    [Setting] internal float pathWidth = 1f;
    [Setting] internal float pointLookupDistance = 5f;
    // A plain bit mask (bit n = layer n) so content files can set it.
    [Setting] internal int interestPointMask;
    [Setting] internal Colour pathWidthColor = Colour.White;
    [Setting] internal Colour distanceColor = new(1f, 0f, 0f);
    [Setting] internal float pathWidthDebugAheadOffset = 0.2f;
    [Setting] internal Vector3 raycastDistanceDebugSize = Vector3.One;

    private RayHit[] hits = [];
    private RayHit[] aheadHit = [];
    private Transform? AI_transform;
    private BreadCrumbAI? crumbAI;
    private PhysicsWorld? physics;
    private readonly List<Crumb> _crumbCount = new();

    public Type ValidActorAIType => typeof(BreadCrumbAI);

    public void OnInitAI(ActorAI actorAI)
    {
        // The sweep keeps room for every crumb the scene holds now.
        actorAI.World.FindAll(_crumbCount);
        hits = new RayHit[_crumbCount.Count];
        _crumbCount.Clear();
        aheadHit = new RayHit[1];
        AI_transform = actorAI.Transform;
        crumbAI = actorAI as BreadCrumbAI;
        physics = actorAI.World.GetSystem<PhysicsWorld>();
    }

    public void GetAIInput()
    {
        // The input object is made after the tasks are initialised, so it is fetched on every tick.
        if (crumbAI?.BreadCrumbAIInput is not { } input || AI_transform == null || physics == null) return;
        Vector3 origin = AI_transform.Position;
        Vector3 forward = AI_transform.Forward;

        // With room for one result the ray reports the nearest thing it meets.
        int ahead = physics.RaycastAll(origin, forward, aheadHit, pointLookupDistance, interestPointMask);
        input.AheadCrumb = null;
        (input.NearCrumbs ??= new List<Crumb>()).Clear();
        if (ahead > 0)
        {
            input.AheadCrumb = aheadHit[0].SceneObject.GetComponent<Crumb>();
            aheadHit[0] = default;
            return;
        }

        int count = physics.SphereCastAll(origin, pathWidth, forward, hits, pointLookupDistance, interestPointMask);
        if (count == 0) return;
        // Each sweep hands out a list of its own: whoever kept the last one (a listener of the decision) still
        // holds what that sweep saw. A sweep runs once per tick, not per frame, so one small list a tick is cheap.
        var found = new List<Crumb>(count);
        for (int i = 0; i < count; i++)
        {
            if (hits[i].SceneObject.GetComponent<Crumb>() is { } crumb) found.Add(crumb);
            hits[i] = default; // no stale colliders kept alive between ticks
        }
        input.AllCrumbs = found;
    }

    public void OnCleanupAI(ActorAI actorAI)
    {
    }

    public void DrawDebug(Transform transform)
    {
        if (World.Current is not { } world) return;
        AIDebugDrawing drawing = world.GetSystem<AIDebugDrawing>();
        Vector3 position = transform.Position;
        drawing.WireSphere(position + new Vector3(0f, 0f, pathWidthDebugAheadOffset), pathWidth, pathWidthColor);
        Vector3 size = raycastDistanceDebugSize;
        size.Z = pointLookupDistance;
        drawing.WireBox(position, size, distanceColor);
    }
}
