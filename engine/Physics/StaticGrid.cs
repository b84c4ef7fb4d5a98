using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Spatial hash of the static colliders. A collider is filed under every cell its bounds touch, with a copy of its
/// bounds, and refiled only when it moves, so a level full of still geometry costs nothing per step; colliders too
/// big for the cells sit in a list that every query checks. A collider found in several cells is reported only by
/// the cell that holds the low corner of its overlap with the query box, so a query needs no marks on colliders.
/// </summary>
internal sealed class StaticGrid
{
    private const int LargeCellCount = 256;

    private readonly Dictionary<long, List<GridItem>> _cells = new();
    private readonly List<GridItem> _large = new();
    private readonly Stack<List<GridItem>> _spare = new();

    public StaticGrid(float cellSize)
    {
        CellSize = cellSize > 0f ? cellSize : 4f;
        InverseCellSize = 1f / CellSize;
    }

    public float CellSize { get; }

    public float InverseCellSize { get; }

    public void Update(Collider c)
    {
        Aabb bounds = c.WorldShape.Bounds;
        Cells(bounds, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        if (c.InGrid && !c.InLargeList && x0 == c.CellMinX && y0 == c.CellMinY && z0 == c.CellMinZ && x1 == c.CellMaxX && y1 == c.CellMaxY && z1 == c.CellMaxZ)
        {
            ForEachCell(c, bounds, static (list, index, b) => list[index] = new GridItem { Bounds = b, Collider = list[index].Collider });
            return;
        }
        Remove(c);
        c.InGrid = true;
        var item = new GridItem { Bounds = bounds, Collider = c };
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > LargeCellCount)
        {
            c.InLargeList = true;
            _large.Add(item);
            return;
        }
        c.CellMinX = x0; c.CellMinY = y0; c.CellMinZ = z0;
        c.CellMaxX = x1; c.CellMaxY = y1; c.CellMaxZ = z1;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out List<GridItem>? list))
                    {
                        list = _spare.Count > 0 ? _spare.Pop() : new List<GridItem>(4);
                        _cells.Add(key, list);
                    }
                    list.Add(item);
                }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.InLargeList)
        {
            c.InLargeList = false;
            _large.RemoveAt(IndexOf(_large, c));
            return;
        }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int y = c.CellMinY; y <= c.CellMaxY; y++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out List<GridItem>? list)) continue;
                    int at = IndexOf(list, c);
                    if (at >= 0) list.RemoveAt(at);
                    if (list.Count == 0)
                    {
                        _cells.Remove(key);
                        _spare.Push(list);
                    }
                }
    }

    private void ForEachCell(Collider c, Aabb bounds, Action<List<GridItem>, int, Aabb> update)
    {
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int y = c.CellMinY; y <= c.CellMaxY; y++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    if (!_cells.TryGetValue(Key(x, y, z), out List<GridItem>? list)) continue;
                    int at = IndexOf(list, c);
                    if (at >= 0) update(list, at, bounds);
                }
    }

    private static int IndexOf(List<GridItem> list, Collider c)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Collider == c) return i;
        return -1;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the colliders whose bounds overlap <paramref name="box"/>, each once. False
    /// when the box spans too many cells to walk; the caller then scans every collider instead.
    /// </summary>
    public bool Query(in Aabb box, List<Collider> into, int maxCells = 4096)
    {
        Cells(box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > maxCells) return false;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out List<GridItem>? list)) continue;
                    for (int i = 0; i < list.Count; i++)
                    {
                        GridItem item = list[i];
                        if (!item.Bounds.Overlaps(box)) continue;
                        if (CornerCell(Vector3.Max(item.Bounds.Min, box.Min)) != key) continue;
                        into.Add(item.Collider);
                    }
                }
        for (int i = 0; i < _large.Count; i++)
            if (_large[i].Bounds.Overlaps(box)) into.Add(_large[i].Collider);
        return true;
    }

    /// <summary>The cell holding a point.</summary>
    public long CornerCell(Vector3 point)
    {
        Vector3 p = point * InverseCellSize + CellShift;
        return Key(Floor(p.X), Floor(p.Y), Floor(p.Z));
    }

    public void Cells(in Aabb box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        Vector3 min = box.Min * InverseCellSize + CellShift, max = box.Max * InverseCellSize + CellShift;
        x0 = Floor(min.X); y0 = Floor(min.Y); z0 = Floor(min.Z);
        x1 = Floor(max.X); y1 = Floor(max.Y); z1 = Floor(max.Z);
    }

    // Cells are shifted by half a cell so that floors at whole-cell heights (y = 0 above all) lie inside a cell
    // rather than on a border, where everything resting on them would be filed twice.
    private static readonly Vector3 CellShift = new(0.5f);

    private static int Floor(float v) => v < -1e6f ? -1_000_000 : v > 1e6f ? 1_000_000 : (int)MathF.Floor(v);

    public static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
