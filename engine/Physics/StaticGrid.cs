using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Spatial hash of the static colliders. A collider is filed under every cell its bounds touch and refiled only when
/// it moves, so a level full of still geometry costs nothing per step; colliders too big for the cells sit in a
/// list that every query checks.
/// </summary>
internal sealed class StaticGrid
{
    private const int LargeCellCount = 256;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _large = new();
    private readonly Stack<List<Collider>> _spare = new();

    public StaticGrid(float cellSize)
    {
        CellSize = cellSize > 0f ? cellSize : 4f;
        InverseCellSize = 1f / CellSize;
    }

    public float CellSize { get; }

    public float InverseCellSize { get; }

    public int Count { get; private set; }

    public List<Collider> Large => _large;

    public void Update(Collider c)
    {
        Cells(c.WorldShape.Bounds, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        if (c.InGrid && !c.InLargeList && x0 == c.CellMinX && y0 == c.CellMinY && z0 == c.CellMinZ && x1 == c.CellMaxX && y1 == c.CellMaxY && z1 == c.CellMaxZ)
            return;
        Remove(c);
        c.InGrid = true;
        Count++;
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > LargeCellCount)
        {
            c.InLargeList = true;
            _large.Add(c);
            return;
        }
        c.CellMinX = x0; c.CellMinY = y0; c.CellMinZ = z0;
        c.CellMaxX = x1; c.CellMaxY = y1; c.CellMaxZ = z1;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out List<Collider>? list))
                    {
                        list = _spare.Count > 0 ? _spare.Pop() : new List<Collider>(4);
                        _cells.Add(key, list);
                    }
                    list.Add(c);
                }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        Count--;
        if (c.InLargeList)
        {
            c.InLargeList = false;
            _large.Remove(c);
            return;
        }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int y = c.CellMinY; y <= c.CellMaxY; y++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out List<Collider>? list)) continue;
                    list.Remove(c);
                    if (list.Count == 0)
                    {
                        _cells.Remove(key);
                        _spare.Push(list);
                    }
                }
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the colliders whose bounds overlap <paramref name="box"/>, each once (those
    /// already carrying <paramref name="stamp"/> are skipped). False when the box spans too many cells to walk;
    /// the caller then scans every collider instead.
    /// </summary>
    public bool Query(in Aabb box, int stamp, List<Collider> into, int maxCells = 4096)
    {
        Cells(box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > maxCells) return false;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue(Key(x, y, z), out List<Collider>? list)) continue;
                    for (int i = 0; i < list.Count; i++) Consider(list[i], box, stamp, into);
                }
        for (int i = 0; i < _large.Count; i++) Consider(_large[i], box, stamp, into);
        return true;
    }

    private static void Consider(Collider c, in Aabb box, int stamp, List<Collider> into)
    {
        if (c.Stamp == stamp) return;
        c.Stamp = stamp;
        if (c.WorldShape.Bounds.Overlaps(box)) into.Add(c);
    }

    public void Cells(in Aabb box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        Vector3 min = box.Min * InverseCellSize, max = box.Max * InverseCellSize;
        x0 = Floor(min.X); y0 = Floor(min.Y); z0 = Floor(min.Z);
        x1 = Floor(max.X); y1 = Floor(max.Y); z1 = Floor(max.Z);
    }

    private static int Floor(float v) => v < -1e6f ? -1_000_000 : v > 1e6f ? 1_000_000 : (int)MathF.Floor(v);

    public static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
