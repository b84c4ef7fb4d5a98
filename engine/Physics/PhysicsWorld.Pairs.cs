using System.Numerics;

namespace GearRun.Engine;

public sealed partial class PhysicsWorld
{
    private const int MaxMoverCells = 64;

    // Room from the start for what one collider finds around it: the first body to rest looks here mid-level.
    private readonly List<GridItem> _found = new(64);
    private readonly List<int> _bigMovers = new();
    private PairCandidate[] _candidates = new PairCandidate[64];
    private int _candidateCount;
    // The candidates of the step before, kept one step for the movers that find the same neighbours again.
    private PairCandidate[] _prevCandidates = new PairCandidate[64];
    private int _prevCandidateCount;
    // Moving colliders filed by cell, kept from step to step: the cells in order (see CellOrder), and beside each the
    // collider's index in the attached list, ordered by cell and then by collider. A runner in full gear fills a few
    // hundred entries; starting above that keeps a level's pickups from growing them.
    private long[] _cellKeys = new long[1024];
    private int[] _cellColliders = new int[1024];
    private readonly RadixSorter _sorter = new();
    private int[] _filedMovers = new int[256];
    private int _cellEntryCount;
    // By index in the attached list: the cells each collider was filed under when the entries were last brought up
    // to date (none for a sleeper's or a big one's). A collider that stays in its cells keeps its entries; only
    // those that crossed into other cells are taken out and put in again. Colliders coming to or leaving the list
    // renumber it, and then everything is filed anew.
    private CellBox[] _filedCells = new CellBox[256];
    private bool _filingStale = true;
    private int[] _refiled = new int[256];
    private int[] _refiledStep = new int[256];
    // The entries of the colliders refiled in a step, before they are merged in; as long as the entries themselves.
    private long[] _newKeys = new long[1024];
    private int[] _newColliders = new int[1024];
    // What the pass needs of each collider on a body, by its index in the attached list, gathered once per step so
    // the walk by cell (in no order of memory) reads small arrays instead of the colliders themselves. Room from the
    // start for a runner in gear beside a fight's flying parts.
    private GridItem[] _movers = new GridItem[256];
    private Aabb[] _fat = new Aabb[256];
    private long[] _firstCell = new long[256];
    // By index in the attached list: the shape stamp of the collider as its entries above were gathered, for a
    // collider on a kinematic body; 0 for none. While the stamp holds, the collider has not moved or changed and its
    // entries stand as they are. A collider whose layer changed loses its stamp (see CheckLayers); anything else they
    // copy changing (its body's index and kind, the layers each layer meets, the contact offset) sets _gatherStale,
    // and every collider is gathered anew.
    private long[] _gatheredStamp = new long[256];
    private bool _gatherStale = true;
    private float _offsetGathered;
    // By index in the attached list: the run of the last step's candidates a mover found among the statics and the
    // resting bodies, and the count of changes to those hashes (see NeighboursVersion) it was found at, or −1. A
    // mover kept as it was gathered, while neither hash changed, finds that run again: it is copied in its place.
    private int[] _neighbourStart = new int[256];
    private int[] _neighbourCount = new int[256];
    private long[] _neighboursSeen = new long[256];
    private long _neighbourDrops = 1;
    // By index in the attached list: kept as gathered this step.
    private bool[] _still = new bool[256];
    // The cells of the last step's walk in order: how many movers each held and the run of candidates found among
    // them (in that step's candidates), and those of this step as it walks.
    private CellRun[] _cellRuns = new CellRun[1024];
    private CellRun[] _prevCellRuns = new CellRun[1024];
    private int _prevCellRunCount;
    // Each mover's layer as a bit and the layers it meets; beside each cell entry, the layers of the entries after it
    // in its cell. Worn gear crowds the runner's cells and meets next to nothing there: a collider that meets none of
    // the layers after it skips the walk over them.
    private int[] _layerBits = new int[256];
    private int[] _meets = new int[256];
    private int[] _laterLayers = new int[1024];
    private ColliderPair[] _pairs = new ColliderPair[64];
    private ColliderPair[] _prevPairs = new ColliderPair[64];
    private int _pairCount;
    private int _prevPairCount;
    private Dictionary<ulong, int> _pairIndex = new(256);
    private Dictionary<ulong, int> _prevPairIndex = new(256);
    private bool _pairsWoke;

    /// <summary>
    /// Prepares every body, gathers and files every moving collider and looks for all their neighbours anew each
    /// step, keeping nothing from the step before: what the kept work must match.
    /// </summary>
    internal bool RedoesEveryStep { get; set; }

    /// <summary>
    /// Every moving collider against the statics and the resting bodies (each kept in a spatial hash), and against
    /// the other moving colliders by cell. Colliders of sleeping bodies are filed in a hash of their own while they
    /// sleep, so a settled pile costs a level nothing in the per-step sort.
    /// </summary>
    private void FindCandidates(float dt)
    {
        _candidateCount = 0;
        _bigMovers.Clear();
        StaticGrid grid = Grid;
        StaticGrid resting = RestGrid;
        if (_movers.Length < _attached.Count)
        {
            int size = Math.Max(_attached.Count, _movers.Length * 2);
            _movers = new GridItem[size];
            _fat = new Aabb[size];
            _firstCell = new long[size];
            _filedMovers = new int[size];
            _layerBits = new int[size];
            _meets = new int[size];
            _refiled = new int[size];
            _refiledStep = new int[size];
            _gatheredStamp = new long[size];
            _neighbourStart = new int[size];
            _neighbourCount = new int[size];
            _neighboursSeen = new long[size];
            _still = new bool[size];
            Array.Resize(ref _filedCells, size);
            _filingStale = true;
        }
        float offset = Settings.ContactOffset;
        if (_filingStale || _gatherStale || RedoesEveryStep || offset != _offsetGathered)
        {
            Array.Clear(_gatheredStamp, 0, _attached.Count);
            _gatherStale = false;
            _offsetGathered = offset;
        }
        int moverCount = 0, refiledCount = 0;
        int lowX = int.MaxValue, lowY = int.MaxValue, lowZ = int.MaxValue, highX = int.MinValue, highY = int.MinValue, highZ = int.MinValue;
        for (int i = 0; i < _attached.Count; i++)
        {
            long gathered = _gatheredStamp[i];
            if (gathered != 0 && gathered == _shapeStamps[_movers[i].Slot])
            {
                // Still since it was gathered: its entries and cells are as they were, and it keeps its filing.
                _still[i] = true;
                ref CellBox kept = ref _filedCells[i];
                if (!kept.Filed)
                {
                    _bigMovers.Add(i);
                    continue;
                }
                _filedMovers[moverCount++] = i;
                if (kept.X0 < lowX) lowX = kept.X0;
                if (kept.Y0 < lowY) lowY = kept.Y0;
                if (kept.Z0 < lowZ) lowZ = kept.Z0;
                if (kept.X1 > highX) highX = kept.X1;
                if (kept.Y1 > highY) highY = kept.Y1;
                if (kept.Z1 > highZ) highZ = kept.Z1;
                continue;
            }
            Collider c = _attached[i];
            RigidBody b = c.AttachedBody!;
            _gatheredStamp[i] = b.IsDynamic ? 0 : _shapeStamps[c.Slot];
            _neighboursSeen[i] = -1;
            _still[i] = false;
            if (b.Sleeping && b.IsDynamic)
            {
                if (!c.InGrid) resting.Update(c, ContactBounds(c));
                if (_filedCells[i].Filed)
                {
                    _filedCells[i] = default;
                    _refiled[refiledCount++] = i;
                }
                continue;
            }
            if (c.InGrid) resting.Remove(c);
            Aabb fat = ContactBounds(c);
            if (b.IsDynamic && b.DetectionMode != DetectionMode.Discrete)
                fat = fat.Union(fat.Translated(b.LinearVelocity * dt));
            _fat[i] = fat;
            _movers[i] = GridItem.Of(c, fat);
            _layerBits[i] = 1 << (_movers[i].Layer & 31);
            _meets[i] = Settings.CollidesWith(_movers[i].Layer).Bits;

            grid.Cells(fat, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (cells > MaxMoverCells)
            {
                _bigMovers.Add(i);
                if (_filedCells[i].Filed)
                {
                    _filedCells[i] = default;
                    _refiled[refiledCount++] = i;
                }
                continue;
            }
            _firstCell[i] = StaticGrid.Key(x0, y0, z0);
            _filedMovers[moverCount++] = i;
            var box = new CellBox(x0, y0, z0, x1, y1, z1);
            if (!box.Equals(_filedCells[i]))
            {
                _filedCells[i] = box;
                _refiled[refiledCount++] = i;
            }
            if (x0 < lowX) lowX = x0;
            if (y0 < lowY) lowY = y0;
            if (z0 < lowZ) lowZ = z0;
            if (x1 > highX) highX = x1;
            if (y1 > highY) highY = y1;
            if (z1 > highZ) highZ = z1;
        }
        // Refiling what moved walks the entries once; past a quarter of them moved, filing everything is cheaper.
        if (_filingStale || RedoesEveryStep || refiledCount * 4 > moverCount) FileMoversByCell(moverCount, lowX, lowY, lowZ, highX, highY, highZ);
        else if (refiledCount > 0) RefileMovers(refiledCount);

        // Unchanged statics keep a sleeper's pairs as they were (see BuildPairs); once they move, sleepers look again.
        if (_restStale)
            for (int i = 0; i < _attached.Count; i++)
            {
                Collider c = _attached[i];
                if (c.InGrid) FindNeighbours(GridItem.Of(c, ContactBounds(c)), true);
            }
        for (int i = 0; i < _bigMovers.Count; i++) FindNeighbours(_movers[_bigMovers[i]], false);

        // Walking the cells in order takes the movers through the hashes region by region: a big level then reads
        // them and their colliders from the cache instead of from all over memory.
        long neighbours = RedoesEveryStep ? -1 : NeighboursVersion;
        int cellRuns = 0, prevRun = 0;
        for (int start = 0; start < _cellEntryCount;)
        {
            int end = start + 1;
            long order = _cellKeys[start];
            while (end < _cellEntryCount && _cellKeys[end] == order) end++;
            long cell = CellOfOrder(order);
            bool still = neighbours >= 0;
            for (int p = start; p < end; p++)
            {
                int a = _cellColliders[p];
                if (!_still[a]) still = false;
                if (_firstCell[a] != cell) continue;
                int from = _candidateCount;
                if (_neighboursSeen[a] == neighbours && neighbours >= 0) CopyPreviousCandidates(_neighbourStart[a], _neighbourCount[a]);
                else
                {
                    FindNeighbours(_movers[a], false);
                    _neighboursSeen[a] = neighbours;
                }
                _neighbourStart[a] = from;
                _neighbourCount[a] = _candidateCount - from;
            }
            // A cell whose movers all stood still held them all the step before too, unless one left it since: with
            // as many as then, the pairs among them are the ones found then.
            while (prevRun < _prevCellRunCount && _prevCellRuns[prevRun].Order < order) prevRun++;
            int pairsFrom = _candidateCount;
            if (still && prevRun < _prevCellRunCount && _prevCellRuns[prevRun].Order == order && _prevCellRuns[prevRun].Entries == end - start)
            {
                CopyPreviousCandidates(_prevCellRuns[prevRun].Start, _prevCellRuns[prevRun].Length);
            }
            else
            {
                int later = 0;
                for (int p = end - 1; p >= start; p--)
                {
                    _laterLayers[p] = later;
                    later |= _layerBits[_cellColliders[p]];
                }
                for (int p = start; p < end; p++)
                {
                    int a = _cellColliders[p];
                    if ((_meets[a] & _laterLayers[p]) == 0) continue;
                    for (int q = p + 1; q < end; q++)
                    {
                        int b = _cellColliders[q];
                        if (!_fat[a].Overlaps(_fat[b]) || !ShouldPair(_movers[a], _movers[b])) continue;
                        // A pair shares several cells; only the one holding the low corner of the overlap reports it.
                        if (grid.CornerCell(Vector3.Max(_fat[a].Min, _fat[b].Min)) == cell) AddCandidate(_movers[a], _movers[b]);
                    }
                }
            }
            _cellRuns[cellRuns++] = new CellRun { Order = order, Entries = end - start, Start = pairsFrom, Length = _candidateCount - pairsFrom };
            start = end;
        }
        (_cellRuns, _prevCellRuns) = (_prevCellRuns, _cellRuns);
        _prevCellRunCount = cellRuns;
        for (int i = 0; i < _bigMovers.Count; i++)
        {
            int big = _bigMovers[i];
            for (int k = 0; k < _attached.Count; k++)
            {
                if (k == big || _attached[k].InGrid || !_fat[big].Overlaps(_fat[k])) continue;
                if (k < big && _bigMovers.Contains(k)) continue;
                if (ShouldPair(_movers[big], _movers[k])) AddCandidate(_movers[big], _movers[k]);
            }
        }
        _found.Clear();
    }

    /// <summary>
    /// A collider leaves the attached list and the last one takes its index: what is gathered of either there goes,
    /// so that the kept entries hold no collider that left (whose whole scene they would keep alive).
    /// </summary>
    private void ForgetMover(int index, int last)
    {
        if (last < _movers.Length) _movers[last] = default;
        if (index < _movers.Length) _movers[index] = default;
    }

    /// <summary>Both tables of candidates at once: they trade places every step, and one left small would grow next step.</summary>
    private void GrowCandidates()
    {
        Array.Resize(ref _candidates, _candidates.Length * 2);
        if (_prevCandidates.Length < _candidates.Length) Array.Resize(ref _prevCandidates, _candidates.Length);
    }

    /// <summary>Candidates found the step before, in their place among this step's.</summary>
    private void CopyPreviousCandidates(int from, int count)
    {
        while (_candidateCount + count > _candidates.Length) GrowCandidates();
        Array.Copy(_prevCandidates, from, _candidates, _candidateCount, count);
        _candidateCount += count;
    }

    /// <summary>Changes whenever what the movers find around them in the two hashes may have.</summary>
    private long NeighboursVersion => Grid.Version + RestGrid.Version + _neighbourDrops;

    /// <summary>A collider leaves: the last step's candidates, which may name it, go (and no mover finds its run there again).</summary>
    private void DropPreviousCandidates()
    {
        if (_prevCandidateCount == 0) return;
        Array.Clear(_prevCandidates, 0, _prevCandidateCount);
        _prevCandidateCount = 0;
        _prevCellRunCount = 0;
        _neighbourDrops++;
    }

    /// <summary>
    /// The moving colliders under each cell they touch, ordered by cell and then by collider. Cells are numbered
    /// within the box the movers span this step, so the sort sees small numbers and a radix sort orders them in time
    /// linear in their count; the entries come in collider order and the sort is stable, which orders each cell.
    /// </summary>
    private void FileMoversByCell(int moverCount, int lowX, int lowY, int lowZ, int highX, int highY, int highZ)
    {
        StaticGrid grid = Grid;
        _cellEntryCount = 0;
        if (moverCount == 0) return;
        // Cells are clamped to ±10^6 per axis, so even the widest box numbers its cells below 2^63.
        long ny = (long)highY - lowY + 1, nz = (long)highZ - lowZ + 1;
        long volume = ((long)highX - lowX + 1) * ny * nz;
        for (int m = 0; m < moverCount; m++)
        {
            int i = _filedMovers[m];
            grid.Cells(_fat[i], out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (_cellEntryCount == _cellKeys.Length) GrowCellEntries();
                        _cellKeys[_cellEntryCount] = ((x - lowX) * ny + (y - lowY)) * nz + (z - lowZ);
                        _cellColliders[_cellEntryCount++] = i;
                    }
        }
        _sorter.Sort(_cellKeys, _cellColliders, _cellEntryCount, 64 - BitOperations.LeadingZeroCount((ulong)(volume - 1)));
        for (int e = 0; e < _cellEntryCount; e++)
        {
            long cell = _cellKeys[e];
            int z = (int)(cell % nz) + lowZ;
            cell /= nz;
            _cellKeys[e] = CellOrder((int)(cell / ny) + lowX, (int)(cell % ny) + lowY, z);
        }
        _filingStale = false;
    }

    /// <summary>
    /// Takes the entries of the colliders that changed cells out and puts in their new ones, keeping the entries
    /// ordered by cell and then by collider as filing them all would: the new entries are ordered among themselves
    /// (few, so by insertion) and merged into the rest in one pass from the back.
    /// </summary>
    private void RefileMovers(int refiledCount)
    {
        for (int r = 0; r < refiledCount; r++) _refiledStep[_refiled[r]] = _stepCount;
        int kept = 0;
        for (int e = 0; e < _cellEntryCount; e++)
        {
            int i = _cellColliders[e];
            if (_refiledStep[i] == _stepCount) continue;
            _cellKeys[kept] = _cellKeys[e];
            _cellColliders[kept++] = i;
        }
        int added = 0;
        for (int r = 0; r < refiledCount; r++)
        {
            int i = _refiled[r];
            ref CellBox box = ref _filedCells[i];
            if (!box.Filed) continue;
            for (int x = box.X0; x <= box.X1; x++)
                for (int y = box.Y0; y <= box.Y1; y++)
                    for (int z = box.Z0; z <= box.Z1; z++)
                    {
                        if (added == _newKeys.Length) GrowCellEntries();
                        long key = CellOrder(x, y, z);
                        int at = added++;
                        while (at > 0 && EntryBefore(key, i, _newKeys[at - 1], _newColliders[at - 1]))
                        {
                            _newKeys[at] = _newKeys[at - 1];
                            _newColliders[at] = _newColliders[at - 1];
                            at--;
                        }
                        _newKeys[at] = key;
                        _newColliders[at] = i;
                    }
        }
        int count = kept + added;
        while (count > _cellKeys.Length) GrowCellEntries();
        int a = kept - 1, n = added - 1;
        for (int to = count - 1; n >= 0; to--)
        {
            if (a >= 0 && EntryBefore(_newKeys[n], _newColliders[n], _cellKeys[a], _cellColliders[a]))
            {
                _cellKeys[to] = _cellKeys[a];
                _cellColliders[to] = _cellColliders[a--];
            }
            else
            {
                _cellKeys[to] = _newKeys[n];
                _cellColliders[to] = _newColliders[n--];
            }
        }
        _cellEntryCount = count;
    }

    private void GrowCellEntries()
    {
        int size = _cellKeys.Length * 2;
        Array.Resize(ref _cellKeys, size);
        Array.Resize(ref _cellColliders, size);
        Array.Resize(ref _laterLayers, size);
        Array.Resize(ref _newKeys, size);
        Array.Resize(ref _newColliders, size);
        // A cell holds one entry at least, so there are never more cells than entries.
        Array.Resize(ref _cellRuns, size);
        Array.Resize(ref _prevCellRuns, size);
    }

    private static bool EntryBefore(long key, int collider, long otherKey, int otherCollider)
        => key < otherKey || (key == otherKey && collider < otherCollider);

    /// <summary>
    /// A cell's place in the order the pair search walks the cells: by x, then y, then z, as numbers (the grid's
    /// keys wrap below zero and do not sort so). Cells are clamped to ±10^6 per axis, within 21 bits once shifted.
    /// </summary>
    private static long CellOrder(int x, int y, int z)
        => ((long)(x + CellOrderShift) << 42) | ((long)(y + CellOrderShift) << 21) | (long)(z + CellOrderShift);

    private static long CellOfOrder(long order)
        => StaticGrid.Key((int)(order >> 42) - CellOrderShift, (int)((order >> 21) & 0x1FFFFF) - CellOrderShift, (int)(order & 0x1FFFFF) - CellOrderShift);

    private const int CellOrderShift = 1 << 20;

    /// <summary>
    /// Candidates of a collider on a body among the statics and the resting bodies. A resting one meets another only
    /// from the side of the first registered, so the pair is found once.
    /// </summary>
    private void FindNeighbours(in GridItem self, bool resting)
    {
        _found.Clear();
        int meets = Settings.CollidesWith(self.Layer).Bits;
        if (!Grid.Query(self.Bounds, _found, layers: meets)) ScanStatics(self.Bounds, _found);
        RestGrid.Query(self.Bounds, _found, int.MaxValue, meets);
        for (int k = 0; k < _found.Count; k++)
        {
            GridItem other = _found[k];
            if (other.Collider == self.Collider || (resting && other.Body != 0 && other.Id < self.Id)) continue;
            if (ShouldPair(self, other)) AddCandidate(self, other);
        }
    }

    /// <summary>A collider on a body as the pair search files it: its bounds grown by the contact offset.</summary>
    private Aabb ContactBounds(Collider c) => c.WorldShape.Bounds.Expanded(Settings.ContactOffset);

    private void ScanStatics(in Aabb box, List<GridItem> into)
    {
        for (int i = 0; i < _statics.Count; i++)
            if (_statics[i].WorldShape.Bounds.Overlaps(box)) into.Add(GridItem.Of(_statics[i], _statics[i].WorldShape.Bounds));
    }

    private bool ShouldPair(in GridItem a, in GridItem b)
    {
        if (a.Body != 0 && a.Body == b.Body) return false;
        if (!Settings.LayersCollide(a.Layer, b.Layer)) return false;
        // Triggers talk to anything when a body is involved, and one always is: static pairs are never looked at.
        if (a.IsTrigger || b.IsTrigger) return true;
        return a.Dynamic || b.Dynamic;
    }

    private bool ShouldPair(Collider a, Collider b) => ShouldPair(GridItem.Of(a, default), GridItem.Of(b, default));

    private void AddCandidate(in GridItem a, in GridItem b)
    {
        if (_candidateCount == _candidates.Length) GrowCandidates();
        _candidates[_candidateCount++] = a.Id < b.Id ? PairCandidate.Of(a, b) : PairCandidate.Of(b, a);
    }

    /// <summary>Contacts and overlaps for the candidates; the pairs of the step before become the previous pairs.</summary>
    private void BuildPairs(float dt)
    {
        // The array refilled now held the pairs of the step before last; what this step does not overwrite is let go.
        int refilledHeld = _prevPairCount;
        (_pairs, _prevPairs) = (_prevPairs, _pairs);
        (_pairIndex, _prevPairIndex) = (_prevPairIndex, _pairIndex);
        _prevPairCount = _pairCount;
        _pairCount = 0;
        _pairIndex.Clear();
        _pairsWoke = false;

        // Pairs between resting bodies and statics (or other resting bodies) cannot have changed while nothing they
        // depend on did: carry them over as they were. Both sides are then in a hash (statics in theirs, sleepers in
        // the resting one), which is all there is to look at.
        for (int j = 0; j < _prevPairCount; j++)
        {
            ref ColliderPair old = ref _prevPairs[j];
            old.Next = -1;
            old.Carried = !old.Dead && !_restStale && _filed[old.SlotA] && _filed[old.SlotB];
            if (!old.Carried)
            {
                if (old.Dead) continue; // counted off when it died
                _pairCounts[old.SlotA]--;
                _pairCounts[old.SlotB]--;
                if (_restStale && (old.A.ChangedStep == _stepCount || old.B.ChangedStep == _stepCount))
                {
                    // A static that moved takes what rested on it along into the simulation again.
                    if (old.A.AttachedBody is { } a) WakeInStep(a);
                    if (old.B.AttachedBody is { } b) WakeInStep(b);
                }
                continue;
            }
            if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
            _pairIndex.Add(old.Key, _pairCount);
            old.Next = _pairCount;
            _pairs[_pairCount] = old;
            _pairs[_pairCount++].Previous = j;
        }
        _restStale = false;

        PhysicsSettings s = Settings;
        float offset = s.ContactOffset;
        for (int i = 0; i < _candidateCount; i++)
        {
            ref PairCandidate cand = ref _candidates[i];
            var pair = new ColliderPair
            {
                A = cand.A, B = cand.B, BodyA = cand.BodyA, BodyB = cand.BodyB, Key = cand.Key,
                SlotA = cand.SlotA, SlotB = cand.SlotB, Trigger = cand.Trigger,
            };
            // The pair in the step before, looked up once: -2 until looked up.
            int previous = -2;
            if (pair.Trigger)
            {
                // A brick wall's bricks touch one another and stand still: their overlaps stand as the last pass found
                // them, so only pairs with a shape written since (or not overlapping then) are tested again.
                bool overlapped = false;
                if (_shapeStamps[cand.SlotA] <= _shapesPaired && _shapeStamps[cand.SlotB] <= _shapesPaired)
                {
                    previous = _prevPairIndex.TryGetValue(cand.Key, out int found) ? found : -1;
                    overlapped = previous >= 0 && _prevPairs[previous] is { Trigger: true, Dead: false };
                }
                if (!overlapped && !Narrowphase.Overlaps(_shapes[cand.SlotA], _shapes[cand.SlotB])) continue;
                pair.Reported = true;
            }
            else
            {
                ref SolverBody ba = ref _solverBodies[cand.BodyA];
                ref SolverBody bb = ref _solverBodies[cand.BodyB];
                Vector3 va = ba.V, vb = bb.V;
                float margin = offset;
                if (LooksAhead(ba, bb) || LooksAhead(bb, ba)) margin += (va - vb).Length() * dt;
                if (!Narrowphase.Collide(_shapes[cand.SlotA], _shapes[cand.SlotB], margin, ref pair.Manifold)) continue;
                pair.Reported = pair.Manifold.MinSeparation <= offset;
                pair.VelocityA = va;
                pair.VelocityB = vb;
                pair.Friction = cand.Friction;
                pair.Bounce = cand.Bounce;
                pair.RollingRadius = MathF.Max(RoundRadius(_shapes[cand.SlotA]), RoundRadius(_shapes[cand.SlotB]));
                WakeIfDisturbed(cand.BodyA, cand.BodyB);
                WakeIfDisturbed(cand.BodyB, cand.BodyA);
            }
            if (!_pairIndex.TryAdd(cand.Key, _pairCount)) continue; // found twice; the first stands
            if (previous == -2) previous = _prevPairIndex.TryGetValue(cand.Key, out int earlier) ? earlier : -1;
            if (previous >= 0)
            {
                ref ColliderPair before = ref _prevPairs[previous];
                pair.Previous = previous;
                before.Next = _pairCount;
                // Found again: it keeps what it knew of the receivers, so messages need not look at the colliders.
                pair.Handles = before.Handles;
                pair.HandlesStamp = before.HandlesStamp;
            }
            else
            {
                pair.Previous = -1;
            }
            if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
            _pairs[_pairCount++] = pair;
            _pairCounts[cand.SlotA]++;
            _pairCounts[cand.SlotB]++;
        }
        _shapesPaired = _shapeWrites;
        // The candidates stay one step, for the movers that find the same neighbours next step; those of the step
        // before go, so that destroyed colliders can be collected.
        (_candidates, _prevCandidates) = (_prevCandidates, _candidates);
        Array.Clear(_candidates, 0, _prevCandidateCount);
        _prevCandidateCount = _candidateCount;
        if (refilledHeld > _pairCount) Array.Clear(_pairs, _pairCount, refilledHeld - _pairCount);
    }

    private static bool LooksAhead(in SolverBody self, in SolverBody other)
        => self.Dynamic && self.Mode != DetectionMode.Discrete && (self.Mode != DetectionMode.Continuous || !other.Dynamic);

    private void WakeIfDisturbed(int sleeper, int other)
    {
        if (!_solverBodies[sleeper].Sleeping || other == 0) return;
        ref SolverBody o = ref _solverBodies[other];
        if (o.Sleeping) return;
        // A dynamic body's velocity here already holds this step's gravity, so judge it by how it ended last step:
        // a body that was still then (its sleep timer runs) does not wake what it rests on.
        bool disturbed;
        if (o.Dynamic)
        {
            disturbed = !o.Settled;
        }
        else
        {
            float linear = Settings.SleepLinearSpeed, angular = Settings.SleepAngularSpeed;
            disturbed = o.V.LengthSquared() > linear * linear || o.W.LengthSquared() > angular * angular;
        }
        if (!disturbed) return;
        WakeInStep(_bodies[sleeper - 1]);
        _pairsWoke = true; // its carried pairs are live again for the solver
    }

    // Every candidate and pair has a collider on a body, and the busiest moment of the shipped levels (a wall of
    // bricks bursting under the shield) finds two and a half candidates for each such collider. Room for four each
    // is made as colliders are put on bodies, a moment that makes something, so that a burst of contacts mid-level
    // finds its room rather than growing the tables in the step.
    private const int PairRoomPerMover = 4;
    private const int ContactRoomPerMover = 2;

    private void MakeRoomForPairs()
    {
        // Not from a receiver of a pair's message: the step holds that pair by reference into the table while it
        // tells both sides, and would go on with the old table's copy. The step grows the tables itself if it must.
        if (_receivers.Count > 0) return;
        int room = _attached.Count * PairRoomPerMover;
        if (_pairs.Length < room || _prevPairs.Length < room)
        {
            // The two tables trade places every step, so each has to hold the room; the indices go with them.
            int size = Math.Max(room, Math.Max(_pairs.Length, _prevPairs.Length) * 2);
            if (_pairs.Length < size) Array.Resize(ref _pairs, size);
            if (_prevPairs.Length < size) Array.Resize(ref _prevPairs, size);
            _pairIndex.EnsureCapacity(size);
            _prevPairIndex.EnsureCapacity(size);
            _messages.EnsureCapacity(2 * size); // the ends of the last step's pairs and this step's
        }
        if (_candidates.Length < room) Array.Resize(ref _candidates, Math.Max(room, _candidates.Length * 2));
        if (_prevCandidates.Length < _candidates.Length) Array.Resize(ref _prevCandidates, _candidates.Length);
        // The solver's contacts, made for the solid pairs of moving bodies: the fight's forty parts tumbling in a pile
        // meet more at once than it starts with. Two for each collider on a body, with room for two points each.
        int contacts = _attached.Count * ContactRoomPerMover;
        if (_contacts.Length < contacts) Array.Resize(ref _contacts, Math.Max(contacts, _contacts.Length * 2));
        if (_points.Length < 2 * contacts) Array.Resize(ref _points, Math.Max(2 * contacts, _points.Length * 2));
    }
}
