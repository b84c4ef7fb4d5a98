using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Movement;

/// <summary>A route made of this object's direct children, in child order.</summary>
public sealed class Waypoint : Behaviour, IDebugDrawer
{
    [Setting] private Colour pathColor = Colour.Green;
    [Setting] private bool debug;

    private List<Transform?> pts = new();
    private readonly List<Vector3> _drawn = new();
    private bool _reportedMissing;

    public List<Transform?> Points => pts;

    /// <summary>The world positions of the points that are still there, in order; a new list.</summary>
    public List<Vector3> Positions
    {
        get
        {
            var positions = new List<Vector3>(pts.Count);
            GetPositions(positions);
            return positions;
        }
    }

    protected override void OnCreate() => RebuildPoints();

    protected override void OnEnable() => World.GetSystem<DebugDrawing>().Add(this);

    protected override void OnDisable() => World.FindSystem<DebugDrawing>()?.Remove(this);

    /// <summary>Replaces <paramref name="positions"/> with the world positions of the points still there; missing points are skipped.</summary>
    public void GetPositions(List<Vector3> positions)
    {
        positions.Clear();
        int missing = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            Transform? p = pts[i];
            if (p == null || p.SceneObject.IsDestroyed) missing++;
            else positions.Add(p.Position);
        }
        if (missing > 0 && !_reportedMissing)
        {
            _reportedMissing = true;
            World.Log.Warning($"Waypoint route '{SceneObject.Name}' has {missing} missing point(s); the route goes on without them.");
        }
    }

    private void RebuildPoints()
    {
        pts.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) pts.Add(Transform.GetChild(i));
    }

    public void DrawDebug(DebugDrawing drawing)
    {
        if (!debug) return;
        RebuildPoints();
        GetPositions(_drawn);
        drawing.Polyline(_drawn, pathColor);
        for (int i = 0; i < _drawn.Count; i++) drawing.Cross(_drawn[i], 0.3f, pathColor);
    }
}
