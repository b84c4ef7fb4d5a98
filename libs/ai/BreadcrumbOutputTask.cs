using System.Numerics;
using GearRun.Engine;

namespace GearRun.Libs.AI;

/// <summary>
/// Chooses a <see cref="BreadCrumbAI"/>'s target: the crumb straight ahead, else the first swept crumb that is new,
/// well in front of the camera, not too close and wins its draw. The target holds until the actor is near it or it
/// drops out of the camera's view.
/// </summary>
[Storable]
public sealed class BreadcrumbOutputTask : IAIOutputTask
{
    /// <summary>How far along the camera's view a crumb has to lie to count as ahead of the player.</summary>
    public const float MinCameraDepth = 15f;

    /// <summary>Closer than this a crumb is reached.</summary>
    public const float ReachDistance = 5f;

    private ActorAI? actorAI;
    private BreadCrumbAI? crumbAI;
    private Crumb? lastCrumb;
    private Transform? camTr;
    private Transform? actorTr;
    private Crumb? _target;
    private ActorAI.AIPredicateDelegate? _targetDone;

    public Type ValidActorAIType => typeof(BreadCrumbAI);

    public void OnInitAI(ActorAI actorAI)
    {
        camTr = (SceneCamera.Main ?? actorAI.World.FindFirst<SceneCamera>())?.Transform;
        this.actorAI = actorAI;
        actorTr = actorAI.Transform;
        crumbAI = actorAI as BreadCrumbAI;
        // One predicate for the task's whole life: choosing a target only changes what it looks at.
        _targetDone = IsTargetDone;
    }

    public void CalculateAIOutput()
    {
        if (actorAI == null || crumbAI?.BreadCrumbAIInput is not { } input) return;
        if (input.AheadCrumb is { } ahead)
        {
            Aim(ahead);
            return;
        }
        List<Crumb>? all = input.AllCrumbs;
        if (all == null || all.Count == 0) return;
        for (int i = 0; i < all.Count; i++)
        {
            Crumb crumb = all[i];
            if (crumb == lastCrumb || !IsCrumbValidForCamera(crumb) || !crumb.ChooseCrumb()) continue;
            lastCrumb = crumb;
            Aim(crumb);
            return;
        }
    }

    /// <summary>At least 15 units along the camera's view and more than 5 from the actor; nothing passes without a camera.</summary>
    internal bool IsCrumbValidForCamera(Crumb crumb)
    {
        if (camTr == null || camTr.SceneObject.IsDestroyed || actorTr == null || crumb.IsDestroyed) return false;
        Vector3 at = crumb.Transform.Position;
        return Vector3.Dot(at - camTr.Position, camTr.Forward) >= MinCameraDepth
            && Vector3.Distance(at, actorTr.Position) > ReachDistance;
    }

    public void OnCleanupAI(ActorAI actorAI)
    {
    }

    public void DrawDebug(Transform transform)
    {
    }

    private void Aim(Crumb crumb)
    {
        _target = crumb;
        actorAI!.UnlockCondition = _targetDone;
        actorAI.AIOutput.Target = crumb.Transform;
    }

    /// <summary>The target is done with once it is reached, gone, or out of the camera's good view.</summary>
    private bool IsTargetDone()
    {
        if (_target == null || _target.IsDestroyed || actorTr == null) return true;
        return Vector3.Distance(actorTr.Position, _target.Transform.Position) < ReachDistance || !IsCrumbValidForCamera(_target);
    }
}
