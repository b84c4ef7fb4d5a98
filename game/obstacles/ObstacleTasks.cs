using GearRun.Engine;
using GearRun.Game.Items;
using GearRun.Libs.Entities;

namespace GearRun.Game.Obstacles;

/// <summary>
/// The usual obstacle task: knocks a worn item off the body. An obstacle that knocks off by chance leaves the layer
/// against the body alone.
/// </summary>
[Storable]
[Serializable]
public sealed class ObstacleTasks : IObstacleTask
{
    private BoneItemDetouchHandler? bnItmDtchHndlr;

    public void OnCollision(Obstacle obstacle, IPickable pickable)
    {
        OrbEntity? entity = pickable?.Entity;
        bnItmDtchHndlr = entity == null || entity.IsDestroyed ? null : entity.GetComponent<BoneItemDetouchHandler>();
        if (bnItmDtchHndlr == null)
        {
            obstacle.World.Log.Info("There is no Item Handler attached to pickable entity. This is not a Bone Item");
            return;
        }
        if (bnItmDtchHndlr.CalledDetouch) return;
        if (obstacle._ShouldDetouchRandomly && bnItmDtchHndlr.ItemLayerNumber <= 1) return;
        bnItmDtchHndlr.ManageDetouchItem();
    }
}
