using System.Collections;
using System.Numerics;
using GearRun.Engine;

namespace GearRun.Libs.Entities;

/// <summary>
/// Shows effects where the pickable was picked and, for a one-time pickable, moves it into the absorber (shrinking
/// it if asked) until it arrives, then hides it.
/// </summary>
[Storable]
[Serializable]
public sealed class ShowVFXAndFollowAbsorbable : IPickableTask
{
    /// <summary>How close counts as arrived.</summary>
    public const float ArrivalDistance = 0.04f;

    [Setting] internal List<SceneObject?> vfxList = new();
    [Setting] internal float destroyOrHideAfter = 1.5f;
    [Setting] internal bool destroy;
    [Setting] internal bool scaleTween;
    [Setting] internal bool followTween;
    [Setting] internal float followSpeed = 10f;
    [Setting] internal float scaleDownSpeed = 4f;

    internal Transform? target;
    internal Transform? pickableTr;
    internal SceneObject? pickableObj;

    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        Transform? at = pickable?.PickableTransform;
        if (vfxList != null && at != null)
        {
            for (int i = 0; i < vfxList.Count; i++)
            {
                SceneObject? template = vfxList[i];
                if (template == null) continue;
                SceneObject copy = Templates.Instance(template, at.Position, template.Transform.Rotation);
                bool destroyIt = destroy;
                DelayManager.DelayedCall(() =>
                {
                    if (copy.IsDestroyed) return;
                    if (destroyIt) SceneObject.Destroy(copy);
                    else copy.SetActive(false);
                }, destroyOrHideAfter);
            }
        }

        if (pickable == null || at == null || pickable.CanPickMultipleTime || absorber?.AbsorberTransform == null) return;
        target = absorber.AbsorberTransform;
        pickableTr = at;
        pickableObj = at.SceneObject;
        absorber.Entity.StartRoutine(Follow(target, pickableTr, pickableObj));
    }

    // Works on its own copies of the three references, so a second pickup through the same task cannot redirect it.
    private IEnumerator Follow(Transform to, Transform moving, SceneObject movingObject)
    {
        while (true)
        {
            if (!followTween || movingObject.IsDestroyed || to.SceneObject.IsDestroyed) break;
            float dt = movingObject.World.Time.DeltaTime;
            moving.Position = MathX.MoveTowards(moving.Position, to.Position, followSpeed * dt);
            if (scaleTween) moving.LocalScale = MathX.MoveTowards(moving.LocalScale, Vector3.Zero, scaleDownSpeed * dt);
            if (Vector3.Distance(moving.Position, to.Position) <= ArrivalDistance) break;
            yield return null;
        }
        if (!movingObject.IsDestroyed) movingObject.SetActive(false);
    }
}
