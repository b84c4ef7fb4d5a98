using GearRun.Engine;
using GearRun.Game.Obstacles;

namespace GearRun.Bots;

internal sealed partial class BotSight
{
    /// <summary>
    /// What hurts is an obstacle's trigger volumes (its solid posts and hubs are blockers); a knocked-away obstacle
    /// hurts no more. A fall zone is a hole, wherever no bridge covers it.
    /// </summary>
    partial void SeeObstacles(World world)
    {
        var obstacles = new List<Obstacle>();
        world.FindAll(obstacles);
        foreach (Obstacle o in obstacles) Add(o.SceneObject, SightKind.Hazard, triggersOnly: true, gone: () => o.IsKnockedAway);

        var falls = new List<FallTrigger>();
        world.FindAll(falls);
        foreach (FallTrigger f in falls) Add(f.SceneObject, SightKind.Gap, triggersOnly: true);
    }
}
