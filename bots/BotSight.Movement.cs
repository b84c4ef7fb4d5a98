using GearRun.Engine;
using GearRun.Game.Movement;

namespace GearRun.Bots;

internal sealed partial class BotSight
{
    /// <summary>Pads and path gates the player may take carry it on; the rivals' own (red) pads do nothing for it.</summary>
    partial void SeeMovement(World world)
    {
        var pads = new List<Jumper>();
        world.FindAll(pads);
        foreach (Jumper j in pads)
            if (j.WhoCanJump != JumpMode.CanJumpNPC) Add(j.SceneObject, SightKind.Carrier, triggersOnly: true);

        var paths = new List<PathFollower>();
        world.FindAll(paths);
        foreach (PathFollower p in paths) Add(p.SceneObject, SightKind.Carrier, triggersOnly: true);
    }
}
