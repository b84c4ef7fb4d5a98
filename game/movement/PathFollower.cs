/*
 * Hands a runner that enters the trigger over to the PathControl found among its children.
 * Enabling the component settles which waypoint route is used and registers the debug drawing. On
 * entry the runner is checked against whoCanFollow, then pathMode decides which destination or
 * route goes to the PathControl, which does the moving. A trigger lacking its end point or route
 * points logs an error and leaves the runner alone. The debug drawing works from the same settings
 * and refills the same _route list.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Libs.Entities;

namespace GearRun.Game.Movement;

/// <summary>
/// A path trigger: a runner allowed to use it is carried along a line, an arc or one of the waypoint routes among
/// its children, and faces <see cref="orienterForNext"/>'s forward at the end.
/// </summary>
public sealed class PathFollower : Behaviour, IDebugDrawer
{
    [Setting] private PathFollowMode whoCanFollow = PathFollowMode.CanFollowBoth;
    [Setting] private PathMode pathMode = PathMode.FollowAutoCurveUp;
    [Setting] private float autoCurveHeight = 10f;
    [Setting] private float speed = 40f;
    /// <summary>
    /// A fraction, not a percentage; it is multiplied by 100 before it is passed on.
    /// </summary>
    [Setting] private float rotationFollowFraction = 0.7f;
    [Setting] private Transform? targetPositionForNext;
    [Setting] private Transform? orienterForNext;
    [Setting] private Transform? aiNavmeshTarget;
    [Setting] private bool willDebug = true;
    [Setting] private Colour pathColor = Colour.White;
    [Setting] private Colour aiNavmeshTargetDirColor = Colour.Red;
    [Setting] private Colour orienterDirColor = Colour.Green;
    /// <summary>
    /// Holds either the designer's choice or the random pick, so once set it survives disabling and
    /// enabling again.
    /// </summary>
    [Setting] private Waypoint? selWaypoint;

    private readonly List<Waypoint> waypoints = new();
    /// <summary>
    /// Refilled by both the trigger and the debug drawing, so its content belongs to whichever
    /// called GetPositions last.
    /// </summary>
    private readonly List<Vector3> _route = new();
    private List<Vector3>? _preview;
    /// <summary>
    /// One flag for all messages of this trigger: after the first is logged, a different problem
    /// stays silent too.
    /// </summary>
    private bool _reported;

    public IReadOnlyList<Waypoint> Waypoints => waypoints;
    public Waypoint? SelectedWaypoint => selWaypoint;
    public PathMode Mode => pathMode;

    protected override void OnEnable()
    {
        SelectWaypointIfReq();
        World.GetSystem<DebugDrawing>().Add(this);
    }

    protected override void OnDisable() => World.FindSystem<DebugDrawing>()?.Remove(this);

    /// <summary>Keeps a designer-chosen route, else picks one of the child routes at random.</summary>
    private void SelectWaypointIfReq()
    {
        // Inactive children are included, so a switched-off route can also be picked.
        GetComponentsInChildren(waypoints, includeInactive: true);
        if (selWaypoint != null || waypoints.Count == 0) return;
        selWaypoint = waypoints[World.Random.Range(0, waypoints.Count)];
    }

    protected override void OnTriggerEnter(Collider other)
    {
        OrbEntity? entity = other.SceneObject.GetComponent<OrbEntity>();
        if (entity == null) return;
        // CanFollowBoth matches neither test, so it lets everyone through.
        if (whoCanFollow == PathFollowMode.CanFollowNPC && entity.IsPlayer) return;
        if (whoCanFollow == PathFollowMode.CanFollowPlayer && !entity.IsPlayer) return;
        PathControl? pathCon = other.SceneObject.GetComponentInChildren<PathControl>();
        if (pathCon == null) return;
        // Only a report: the move still starts, with a null target, for which
        // RunnerCharacterControl.SendAgentTo substitutes the start target.
        if (!entity.IsPlayer && aiNavmeshTarget == null)
            ReportOnce($"Path trigger '{SceneObject.Name}' lets computer-driven runners in but names no aiNavmeshTarget; they head for their start target after it.");

        // The default 0.7 becomes 70.
        float percentage = rotationFollowFraction * 100f;
        switch (pathMode)
        {
            case PathMode.FollowWayPoint:
                // Must come before MoveTo, since it fills _route with the points as they stand at
                // this moment.
                if (!BuildWaypointRoute()) return;
                pathCon.MoveTo(_route, speed, orienterForNext, aiNavmeshTarget, percentage, null);
                break;
            case PathMode.FollowLine:
                if (!HasEndPoint()) return;
                pathCon.MoveTo(targetPositionForNext!.Position, speed, orienterForNext, aiNavmeshTarget, percentage, null);
                break;
            case PathMode.FollowAutoCurveUp:
                if (!HasEndPoint()) return;
                pathCon.MoveToFromAbove(targetPositionForNext!.Position, speed, autoCurveHeight, orienterForNext, aiNavmeshTarget, percentage, null);
                break;
            case PathMode.FollowAutoCurveDown:
                if (!HasEndPoint()) return;
                pathCon.MoveToFromBelow(targetPositionForNext!.Position, speed, autoCurveHeight, orienterForNext, aiNavmeshTarget, percentage, null);
                break;
        }
    }

    private bool HasEndPoint()
    {
        // A true result is what allows the callers to use targetPositionForNext with the
        // null-forgiving operator.
        if (targetPositionForNext != null && !targetPositionForNext.SceneObject.IsDestroyed) return true;
        ReportOnce($"Path trigger '{SceneObject.Name}' has no end point (targetPositionForNext); it moves nobody.");
        return false;
    }

    private bool BuildWaypointRoute()
    {
        if (selWaypoint == null || selWaypoint.IsDestroyed)
        {
            ReportOnce($"Path trigger '{SceneObject.Name}' has no waypoint route; it moves nobody.");
            return false;
        }
        // GetPositions clears the list and skips missing points, so three points with one
        // destroyed give a route of two; the count is 0 only when none is left.
        selWaypoint.GetPositions(_route);
        if (_route.Count > 0) return true;
        ReportOnce($"Waypoint route '{selWaypoint.SceneObject.Name}' of path trigger '{SceneObject.Name}' has no points; it moves nobody.");
        return false;
    }

    private void ReportOnce(string text)
    {
        if (_reported) return;
        _reported = true;
        World.Log.Error(text);
    }

    /// <summary>The end direction, the way to the next target of computer-driven runners, and the route as a runner entering here would take it.</summary>
    public void DrawDebug(DebugDrawing drawing)
    {
        if (!willDebug) return;
        if (orienterForNext != null) drawing.Ray(orienterForNext.Position, orienterForNext.Forward * 50f, orienterDirColor);
        if (targetPositionForNext != null && aiNavmeshTarget != null) drawing.Line(targetPositionForNext.Position, aiNavmeshTarget.Position, aiNavmeshTargetDirColor);
        // The preview starts at the trigger's own position, as there is no runner to start from.
        Vector3 start = Transform.Position;
        switch (pathMode)
        {
            case PathMode.FollowWayPoint:
                // Missing settings only skip the drawing here; reporting is left to the trigger
                // entry, so the single report isn't used up by drawing.
                if (selWaypoint == null) return;
                selWaypoint.GetPositions(_route);
                if (_route.Count == 0) return;
                drawing.Line(start, _route[0], pathColor);
                drawing.Polyline(_route, pathColor);
                break;
            case PathMode.FollowLine:
                if (targetPositionForNext != null) drawing.Line(start, targetPositionForNext.Position, pathColor);
                break;
            // Covers both arc modes; the flag passed below tells up from down.
            default:
                if (targetPositionForNext == null) return;
                // The list is passed by reference and kept in _preview between draws.
                CurveUtil.GetAutoCurvePoints(start, Transform.Up, targetPositionForNext.Position, autoCurveHeight, pathMode == PathMode.FollowAutoCurveUp, ref _preview);
                drawing.Polyline(_preview!, pathColor, 10);
                break;
        }
    }
}
