namespace GearRun.Bots;

/// <summary>What a thing on the track means to a runner who sees it coming.</summary>
internal enum SightKind
{
    /// <summary>A piece of gear to pick up.</summary>
    Gear,
    /// <summary>A coin: worth a little, never worth a hit.</summary>
    Coin,
    /// <summary>Something that knocks gear off or kills a weak runner.</summary>
    Hazard,
    /// <summary>Something solid that stops or slows the runner: a post, a hub, a wall.</summary>
    Blocker,
    /// <summary>A hole in the road: falling in ends the level.</summary>
    Gap,
    /// <summary>Road to run on: the track, a bridge, a bend's slabs. Where there is none ahead, there is a drop.</summary>
    Ground,
    /// <summary>A jump pad or a path start that takes the player: it carries the runner on, over whatever lies beyond.</summary>
    Carrier,
}
