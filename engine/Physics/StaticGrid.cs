using System.Numerics;
using System.Runtime.CompilerServices;

namespace GearRun.Engine;

/// <summary>
/// Spatial hash of the static colliders. A collider is filed under every cell its bounds touch, with a copy of its
/// bounds, and refiled only when it moves, so a level full of still geometry costs nothing per step; colliders too
/// big for the cells sit in a list that every query checks. A collider found in several cells is reported only by
/// the cell that holds the low corner of its overlap with the query box, so a query needs no marks on colliders.
/// All cells keep their items in one shared array, each cell in a run of its own: a query over a big level then
/// reads one short run per cell instead of chasing a list and its array, which is what it mostly waited for.
/// Cells within the box around all filed cells are found by plain indexing in a dense window, the rest through a
/// dictionary: on a big level a hashed lookup is two misses of the cache per cell, an index into the window one, and
/// neighbouring cells sit side by side in it.
/// </summary>
internal sealed class StaticGrid
{
    private const int LargeCellCount = 256;
    private const int FirstCapacity = 4;

    private readonly Dictionary<long, int> _cells = new();
    private CellSpan[] _spans = new CellSpan[64];
    private int _spanCount;
    private readonly Stack<int> _freeSpans = new();
    private GridItem[] _items = new GridItem[256];
    // Beside each item its bounds alone: a query tests these and reads the whole item only for a hit.
    private Aabb[] _bounds = new Aabb[256];
    // Packing copies the runs into these and swaps; they grow with the items, so packing never allocates.
    private GridItem[] _spareItems = new GridItem[256];
    private Aabb[] _spareBounds = new Aabb[256];
    private int _used;
    private int _wasted;
    private readonly List<GridItem> _large = new();

    // The dense window: the span index + 1 of each cell in the box, 0 for none; x, then y, then z.
    private const int MaxWindowCells = 1 << 21;
    private const int WindowMargin = 2;
    private int[] _window = Array.Empty<int>();
    private int _wx, _wy, _wz, _nx, _ny, _nz;
    private bool _hasWindow;
    private bool _windowStale;
    private bool _windowTooBig;

    private readonly SlotFlags? _filed;
    // A grid whose window this one's always takes in, and the grid that takes in this one's.
    private readonly StaticGrid? _within;
    private StaticGrid? _follower;

    /// <param name="filed">Told which collider slots are filed here (or in another grid sharing it).</param>
    /// <param name="within">
    /// A grid of the same cells whose window this one's takes in from the moment that one makes it. Bodies come to
    /// rest on the level's still geometry: a grid of resting bodies that shares its box is laid out as the level
    /// loads, where one that grew its window with each body falling asleep further along would allocate mid-level.
    /// </param>
    public StaticGrid(float cellSize, SlotFlags? filed = null, StaticGrid? within = null)
    {
        _filed = filed;
        CellSize = cellSize > 0f ? cellSize : 4f;
        InverseCellSize = 1f / CellSize;
        if (within == null || within.CellSize != CellSize) return;
        _within = within;
        within._follower = this;
        if (within._hasWindow) RebuildWindow();
    }

    public float CellSize { get; }

    /// <summary>Room for filed items in the shared array (runs and their spare slots).</summary>
    internal int Capacity => _items.Length;

    public float InverseCellSize { get; }

    /// <summary>Counts the changes to what is filed: while it stands, every query gives what it gave before.</summary>
    public long Version { get; private set; }

    /// <summary>Files a collider under <paramref name="bounds"/>, or just brings its filed bounds up to date when it stays in the same cells.</summary>
    public void Update(Collider c, in Aabb bounds)
    {
        GridItem item = GridItem.Of(c, bounds);
        Cells(bounds, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        if (c.InGrid && !c.InLargeList && x0 == c.CellMinX && y0 == c.CellMinY && z0 == c.CellMinZ && x1 == c.CellMaxX && y1 == c.CellMaxY && z1 == c.CellMaxZ)
        {
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        int span = FindSpan(x, y, z);
                        if (span < 0) continue;
                        int at = IndexOf(_spans[span], c);
                        if (at < 0 || Same(_items[at], item)) continue;
                        Put(at, item);
                        Version++;
                    }
            return;
        }
        Version++;
        Remove(c);
        c.InGrid = true;
        _filed?.Set(c.Slot, true);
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
                    int span = FindSpan(x, y, z);
                    if (span < 0) span = AddCell(x, y, z);
                    Append(span, item);
                }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        Version++;
        c.InGrid = false;
        _filed?.Set(c.Slot, false);
        if (c.InLargeList)
        {
            c.InLargeList = false;
            for (int i = 0; i < _large.Count; i++)
                if (_large[i].Collider == c)
                {
                    _large.RemoveAt(i);
                    break;
                }
            return;
        }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
            for (int y = c.CellMinY; y <= c.CellMaxY; y++)
                for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
                {
                    int span = FindSpan(x, y, z);
                    if (span < 0) continue;
                    ref CellSpan s = ref _spans[span];
                    int at = IndexOf(s, c);
                    if (at >= 0)
                    {
                        // Shifted, not swapped: queries report a cell's colliders in the order they were filed.
                        int end = s.Start + s.Count;
                        Array.Copy(_items, at + 1, _items, at, end - at - 1);
                        Array.Copy(_bounds, at + 1, _bounds, at, end - at - 1);
                        _items[end - 1] = default;
                        s.Count--;
                    }
                    if (s.Count == 0) RemoveCell(x, y, z, span);
                }
    }

    private int AddCell(int x, int y, int z)
    {
        int span;
        if (_freeSpans.Count > 0)
        {
            span = _freeSpans.Pop(); // it kept its run from the cell that closed
        }
        else
        {
            if (_spanCount == _spans.Length) Array.Resize(ref _spans, _spans.Length * 2);
            _spans[_spanCount] = new CellSpan { Start = Reserve(FirstCapacity), Capacity = FirstCapacity };
            span = _spanCount++;
        }
        ref CellSpan s = ref _spans[span];
        s.X = x; s.Y = y; s.Z = z;
        int at = WindowIndex(x, y, z);
        if (at >= 0)
        {
            _window[at] = span + 1;
        }
        else
        {
            _cells.Add(Key(x, y, z), span);
            if (!_windowTooBig) _windowStale = true; // the next query makes a window that takes it in
        }
        return span;
    }

    private void RemoveCell(int x, int y, int z, int span)
    {
        int at = WindowIndex(x, y, z);
        if (at >= 0) _window[at] = 0;
        else _cells.Remove(Key(x, y, z));
        _freeSpans.Push(span); // it keeps its run for the next cell to open
        if (_freeSpans.Count < _spanCount) return;
        // Empty: the next level may fit a window, and its runs start again from the front. Runs handed on from level
        // to level drift apart (a reused run too small moves to the end), and the arrays kept growing over a long
        // session though no level needed more than the first time it was played.
        _windowTooBig = false;
        _freeSpans.Clear();
        _spanCount = 0;
        _used = 0;
        _wasted = 0;
    }

    /// <summary>The span of a cell, or −1 when nothing is filed there.</summary>
    private int FindSpan(int x, int y, int z)
    {
        int at = WindowIndex(x, y, z);
        if (at >= 0) return _window[at] - 1;
        if (_cells.Count == 0) return -1;
        return _cells.TryGetValue(Key(x, y, z), out int span) ? span : -1;
    }

    private int WindowIndex(int x, int y, int z)
    {
        if (!_hasWindow) return -1;
        uint dx = (uint)(x - _wx), dy = (uint)(y - _wy), dz = (uint)(z - _wz);
        if (dx >= (uint)_nx || dy >= (uint)_ny || dz >= (uint)_nz) return -1;
        return (int)((dx * (uint)_ny + dy) * (uint)_nz + dz);
    }

    /// <summary>A window around every filed cell, with a margin to grow into; none when that would be too big.</summary>
    private void RebuildWindow()
    {
        _windowStale = false;
        int x0 = int.MaxValue, y0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue, z1 = int.MinValue;
        for (int i = 0; i < _spanCount; i++)
        {
            ref CellSpan s = ref _spans[i];
            if (s.Count == 0) continue;
            x0 = Math.Min(x0, s.X); y0 = Math.Min(y0, s.Y); z0 = Math.Min(z0, s.Z);
            x1 = Math.Max(x1, s.X); y1 = Math.Max(y1, s.Y); z1 = Math.Max(z1, s.Z);
        }
        if (x0 <= x1)
        {
            x0 -= WindowMargin; y0 -= WindowMargin; z0 -= WindowMargin;
            x1 += WindowMargin; y1 += WindowMargin; z1 += WindowMargin;
        }
        if (_within is { _hasWindow: true } w)
        {
            x0 = Math.Min(x0, w._wx); y0 = Math.Min(y0, w._wy); z0 = Math.Min(z0, w._wz);
            x1 = Math.Max(x1, w._wx + w._nx - 1); y1 = Math.Max(y1, w._wy + w._ny - 1); z1 = Math.Max(z1, w._wz + w._nz - 1);
        }
        if (x0 > x1) return;
        long volume = ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) * ((long)z1 - z0 + 1);
        if (volume > MaxWindowCells)
        {
            _windowTooBig = true; // a level this spread out stays with the dictionary until it empties
            return;
        }
        if (_window.Length < volume) _window = new int[Math.Min(Math.Max(volume, 2L * _window.Length), MaxWindowCells)];
        else Array.Clear(_window, 0, (int)volume);
        _hasWindow = true;
        _wx = x0; _wy = y0; _wz = z0;
        _nx = x1 - x0 + 1; _ny = y1 - y0 + 1; _nz = z1 - z0 + 1;
        _cells.Clear();
        for (int i = 0; i < _spanCount; i++)
        {
            ref CellSpan s = ref _spans[i];
            if (s.Count > 0) _window[WindowIndex(s.X, s.Y, s.Z)] = i + 1;
        }
        Compact(); // a new window mostly follows a level being filed: lay its runs out by cell
        _follower?.RebuildWindow();
    }

    private void Append(int span, in GridItem item)
    {
        ref CellSpan s = ref _spans[span];
        if (s.Count == s.Capacity)
        {
            // Full: the run moves to the end of the array with room to double, leaving its old place unused.
            int capacity = s.Capacity * 2;
            int start = Reserve(capacity);
            s = ref _spans[span]; // a compaction may have moved every run
            Array.Copy(_items, s.Start, _items, start, s.Count);
            Array.Copy(_bounds, s.Start, _bounds, start, s.Count);
            Array.Clear(_items, s.Start, s.Count);
            _wasted += s.Capacity;
            s.Start = start;
            s.Capacity = capacity;
        }
        Put(s.Start + s.Count++, item);
    }

    private void Put(int at, in GridItem item)
    {
        _items[at] = item;
        _bounds[at] = item.Bounds;
    }

    /// <summary>Room for <paramref name="length"/> items at the end, packing the runs together first when much is unused.</summary>
    private int Reserve(int length)
    {
        if (_used + length > _items.Length)
        {
            if (_wasted > _used / 2) Compact();
            if (_used + length > _items.Length)
            {
                Array.Resize(ref _items, Math.Max(_items.Length * 2, _used + length));
                Array.Resize(ref _bounds, _items.Length);
                _spareItems = new GridItem[_items.Length];
                _spareBounds = new Aabb[_items.Length];
            }
        }
        int start = _used;
        _used += length;
        return start;
    }

    /// <summary>
    /// Packs the runs together, in the order of their cells: a query walking neighbouring cells then reads
    /// neighbouring memory, where runs left in the order cells happened to open or grow lie all over the array.
    /// </summary>
    private void Compact()
    {
        int at = 0;
        if (_hasWindow)
            for (int w = 0, cells = _nx * _ny * _nz; w < cells; w++)
                if (_window[w] != 0) at = MoveRun(_window[w] - 1, at);
        foreach (int span in _cells.Values) at = MoveRun(span, at);
        for (int i = 0; i < _spanCount; i++)
            if (_spans[i].Count == 0) at = MoveRun(i, at); // free runs keep their room for the next cell to open
        Array.Clear(_items, 0, _used);
        (_items, _spareItems) = (_spareItems, _items);
        (_bounds, _spareBounds) = (_spareBounds, _bounds);
        _used = at;
        _wasted = 0;
    }

    private int MoveRun(int span, int at)
    {
        ref CellSpan s = ref _spans[span];
        Array.Copy(_items, s.Start, _spareItems, at, s.Count);
        Array.Copy(_bounds, s.Start, _spareBounds, at, s.Count);
        s.Start = at;
        return at + s.Capacity;
    }

    /// <summary>Whether filing one item in place of the other changes nothing a query gives, to the bit.</summary>
    private static bool Same(in GridItem a, in GridItem b)
        => Same(a.Bounds.Min, b.Bounds.Min) && Same(a.Bounds.Max, b.Bounds.Max) && a.Collider == b.Collider && a.Body == b.Body
        && a.Id == b.Id && a.Slot == b.Slot && Same(a.Friction, b.Friction) && Same(a.Bounce, b.Bounce) && a.Layer == b.Layer
        && a.IsTrigger == b.IsTrigger && a.Dynamic == b.Dynamic;

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private int IndexOf(in CellSpan s, Collider c)
    {
        for (int i = s.Start, end = s.Start + s.Count; i < end; i++)
            if (_items[i].Collider == c) return i;
        return -1;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the colliders whose bounds overlap <paramref name="box"/>, each once. False
    /// when the box spans too many cells to walk; the caller then scans every collider instead. Only colliders on
    /// <paramref name="layers"/> are taken, so the pair search need not look further at what its layer never meets.
    /// </summary>
    public bool Query(in Aabb box, List<GridItem> into, int maxCells = 4096, int layers = LayerSet.AllBits)
    {
        if (_freeSpans.Count == _spanCount && _large.Count == 0) return true; // nothing filed
        Cells(box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > maxCells) return false;
        if (_windowStale) RebuildWindow();
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    int span = FindSpan(x, y, z);
                    if (span < 0) continue;
                    long key = Key(x, y, z);
                    CellSpan s = _spans[span];
                    for (int i = s.Start, end = s.Start + s.Count; i < end; i++)
                    {
                        ref Aabb bounds = ref _bounds[i];
                        if (!bounds.Overlaps(box) || (layers & (1 << (_items[i].Layer & 31))) == 0) continue;
                        if (CornerCell(Vector3.Max(bounds.Min, box.Min)) != key) continue;
                        into.Add(_items[i]);
                    }
                }
        for (int i = 0; i < _large.Count; i++)
            if (_large[i].Bounds.Overlaps(box) && (layers & (1 << (_large[i].Layer & 31))) != 0) into.Add(_large[i]);
        return true;
    }

    /// <summary>The cell holding a point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long CornerCell(Vector3 point)
    {
        Vector3 p = point * InverseCellSize + CellShift;
        return Key(Floor(p.X), Floor(p.Y), Floor(p.Z));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Cells(in Aabb box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        Vector3 min = box.Min * InverseCellSize + CellShift, max = box.Max * InverseCellSize + CellShift;
        x0 = Floor(min.X); y0 = Floor(min.Y); z0 = Floor(min.Z);
        x1 = Floor(max.X); y1 = Floor(max.Y); z1 = Floor(max.Z);
    }

    // Cells are shifted by half a cell so that floors at whole-cell heights (y = 0 above all) lie inside a cell
    // rather than on a border, where everything resting on them would be filed twice.
    private static readonly Vector3 CellShift = new(0.5f);

    // Called six times for every box filed or asked about.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Floor(float v) => v < -1e6f ? -1_000_000 : v > 1e6f ? 1_000_000 : (int)MathF.Floor(v);

    public static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
