using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// The editor drawings of the scene. Components that have some register while they are enabled; a host that shows
/// them calls <see cref="Collect"/> before drawing and reads the lines. Nothing is asked or kept while no host looks,
/// so the drawings cost nothing in a normal frame.
/// </summary>
public sealed class DebugDrawing : EngineSystem
{
    private readonly List<IDebugDrawer> _drawers = new();
    private readonly List<DebugLine> _lines = new();

    /// <summary>Lines past this many are dropped, so one runaway drawer cannot grow the list without end.</summary>
    public int MaxLines { get; set; } = 20000;

    public int DrawerCount => _drawers.Count;

    public int LineCount => _lines.Count;

    public DebugLine GetLine(int index) => _lines[index];

    public void Add(IDebugDrawer drawer)
    {
        if (!_drawers.Contains(drawer)) _drawers.Add(drawer);
    }

    public void Remove(IDebugDrawer drawer) => _drawers.Remove(drawer);

    /// <summary>Asks every registered drawer for its lines, replacing the last collection. A drawer that throws is reported and skipped.</summary>
    public void Collect()
    {
        _lines.Clear();
        for (int i = 0; i < _drawers.Count; i++)
        {
            try
            {
                _drawers[i].DrawDebug(this);
            }
            catch (Exception e) when (!World.RethrowExceptions)
            {
                World.ReportException(_drawers[i], e);
            }
        }
    }

    public void Line(Vector3 from, Vector3 to, Colour colour)
    {
        if (_lines.Count < MaxLines && IsFinite(from) && IsFinite(to)) _lines.Add(new DebugLine(from, to, colour));
    }

    public void Ray(Vector3 origin, Vector3 direction, Colour colour) => Line(origin, origin + direction, colour);

    /// <summary>Lines between consecutive points; every <paramref name="stride"/>-th point when a route is long.</summary>
    public void Polyline(List<Vector3> points, Colour colour, int stride = 1)
    {
        if (stride < 1) stride = 1;
        int last = points.Count - 1;
        for (int i = 0; i < last; i += stride) Line(points[i], points[Math.Min(i + stride, last)], colour);
    }

    /// <summary>A small three-axis cross marking a point.</summary>
    public void Cross(Vector3 at, float size, Colour colour)
    {
        Line(at - new Vector3(size, 0f, 0f), at + new Vector3(size, 0f, 0f), colour);
        Line(at - new Vector3(0f, size, 0f), at + new Vector3(0f, size, 0f), colour);
        Line(at - new Vector3(0f, 0f, size), at + new Vector3(0f, 0f, size), colour);
    }

    protected internal override void OnSceneUnloaded(Scene scene) => _lines.Clear();

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
