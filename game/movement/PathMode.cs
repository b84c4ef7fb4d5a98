namespace GearRun.Game.Movement;

/// <summary>The kind of route a path trigger sends a runner along.</summary>
public enum PathMode
{
    /// <summary>Straight to one point.</summary>
    FollowLine = 0,

    /// <summary>An arc bulging upwards.</summary>
    FollowAutoCurveUp = 1,

    /// <summary>An arc bulging downwards.</summary>
    FollowAutoCurveDown = 2,

    /// <summary>Through a waypoint route.</summary>
    FollowWayPoint = 3,
}
