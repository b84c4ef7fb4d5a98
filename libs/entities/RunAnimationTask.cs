using GearRun.Engine;
using GearRun.Libs.Animation;

namespace GearRun.Libs.Entities;

/// <summary>Runs an animation task on the pickable's player and another on the absorber's, each ending any sequence there.</summary>
[Storable]
[Serializable]
public sealed class RunAnimationTask : IPickableTask
{
    [Setting] internal IAnimationTask? pickableAnimationTask;
    [Setting] internal IAnimationTask? absorbableAnimationTask;

    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        Run(pickable?.Entity, pickableAnimationTask);
        Run(absorber?.Entity, absorbableAnimationTask);
    }

    private static void Run(OrbEntity? entity, IAnimationTask? task)
    {
        if (entity == null || entity.IsDestroyed || task == null) return;
        FAnimator? player = entity.GetComponentInChildren<FAnimator>();
        if (player == null) return;
        player.AbortSequenceIfAny();
        task.RunAnimTask(player, null);
    }
}
