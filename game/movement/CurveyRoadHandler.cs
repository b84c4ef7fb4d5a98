using System.Numerics;
using GearRun.Engine;
using GearRun.Libs.Entities;

namespace GearRun.Game.Movement;

/// <summary>
/// On a runner: while it is on a curved road piece (an entity carrying <see cref="curveyTag"/> with a
/// <see cref="Waypoint"/> of guide points in its children), turns the runner's root along the guide points so that its
/// forward run follows the bend. Each runner keeps its own place along the points, so rivals ahead of it on the same
/// road do not take its guidance away.
/// </summary>
public sealed class CurveyRoadHandler : Behaviour, IDebugDrawer
{
    [Setting] private OrbEntityTag? curveyTag;
    [Setting] private float followSpeed = 5f;

    private Transform? tr;
    private bool withinCurvey;
    private List<Transform?>? points;
    private int _first;
    private Quaternion targetQot = Quaternion.Identity;
    private float dot;
    private bool started;

    public bool WithinCurvey => withinCurvey;
    public bool Started => started;
    /// <summary>Guide points still ahead of this runner on the current road piece.</summary>
    public int PointsLeft
    {
        get
        {
            int left = 0;
            for (int i = _first; points != null && i < points.Count; i++)
                if (points[i] is { } p && !p.SceneObject.IsDestroyed) left++;
            return left;
        }
    }
    public Quaternion TargetRotation => targetQot;

    protected override void OnStart()
    {
        RunnerCharacterControl? runner = GetComponentInChildren<RunnerCharacterControl>() ?? GetComponentInParent<RunnerCharacterControl>();
        tr = runner?.Transform ?? Transform;
        withinCurvey = false;
    }

    protected override void OnEnable() => World.GetSystem<DebugDrawing>().Add(this);

    protected override void OnDisable() => World.FindSystem<DebugDrawing>()?.Remove(this);

    protected override void OnTriggerEnter(Collider other)
    {
        OrbEntity? road = RoadOf(other);
        if (road == null) return;
        Waypoint? guide = road.GetComponentInChildren<Waypoint>();
        if (guide == null)
        {
            World.Log.Error($"Curved road '{road.SceneObject.Name}' has no guide points (a Waypoint in its children); the runner is not turned.");
            return;
        }
        dot = 0f;
        withinCurvey = true;
        started = false;
        points = guide.Points;
        _first = 0;
        World.Log.Info("got curvey!");
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!withinCurvey || points == null || tr == null) return;
        Transform? p0t = NextPoint(_first, out int at0);
        if (p0t == null) return;
        Transform? p1t = NextPoint(at0 + 1, out _);
        if (p1t != null)
        {
            Vector3 p0 = p0t.Position, p1 = p1t.Position, r = tr.Position;
            targetQot = Rotation.LookRotation(p1 - p0, tr.Up);
            dot = Vector3.Dot(p0 - r, p1 - r);
            // Between the two points, p0 is behind. A runner that drifted off the line is never between them; it
            // has passed p0 all the same once it is beyond p1 along the segment, or it would run straight off the road.
            if (dot < 0f || Vector3.Dot(r - p1, p1 - p0) > 0f)
            {
                started = true;
                _first = at0 + 1;
            }
        }
        else
        {
            _first = at0;
        }
        tr.Rotation = Rotation.Slerp(tr.Rotation, targetQot, followSpeed * World.Time.DeltaTime);
    }

    /// <summary>The first guide point from <paramref name="from"/> on that is still there (destroyed ones are skipped).</summary>
    private Transform? NextPoint(int from, out int index)
    {
        for (index = from; index < points!.Count; index++)
            if (points[index] is { } p && !p.SceneObject.IsDestroyed) return p;
        return null;
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (RoadOf(other) == null) return;
        points = null;
        withinCurvey = false;
        started = false;
        dot = 0f;
    }

    /// <summary>The curved road piece a collider belongs to, if it is one.</summary>
    private OrbEntity? RoadOf(Collider other)
    {
        if (curveyTag == null) return null;
        OrbEntity? entity = other.SceneObject.GetComponentInChildren<OrbEntity>() ?? other.SceneObject.GetComponentInParent<OrbEntity>();
        if (entity == null) return null;
        List<OrbEntityTag?> tags = entity.Tags;
        for (int i = 0; i < tags.Count; i++)
            if (tags[i] != null && tags[i] == curveyTag) return entity;
        return null;
    }

    /// <summary>The guide points still ahead on the current road piece.</summary>
    public void DrawDebug(DebugDrawing drawing)
    {
        if (!withinCurvey || points == null) return;
        for (int i = _first; i < points.Count; i++)
        {
            if (points[i] is not { } p) continue;
            drawing.Cross(p.Position, 0.5f, Colour.Yellow);
            if (i + 1 < points.Count && points[i + 1] is { } q) drawing.Line(p.Position, q.Position, Colour.Yellow);
        }
    }
}
