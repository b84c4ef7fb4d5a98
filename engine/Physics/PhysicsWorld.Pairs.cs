using System.Numerics;

namespace GearRun.Engine;

public sealed partial class PhysicsWorld
{
    private const int MaxMoverCells = 64;

    private readonly List<Collider> _found = new();
    private readonly List<Collider> _bigMovers = new();
    private PairCandidate[] _candidates = new PairCandidate[64];
    private int _candidateCount;
    // Moving colliders filed by cell: the cell keys, and beside each the collider's index in the attached list.
    private long[] _cellKeys = new long[64];
    private int[] _cellColliders = new int[64];
    private int _cellEntryCount;
    private ColliderPair[] _pairs = new ColliderPair[64];
    private ColliderPair[] _prevPairs = new ColliderPair[64];
    private int _pairCount;
    private int _prevPairCount;
    private Dictionary<ulong, int> _pairIndex = new();
    private Dictionary<ulong, int> _prevPairIndex = new();

    /// <summary>
    /// Every moving collider against the statics and the resting bodies (each kept in a spatial hash), and against
    /// the other moving colliders by cell. Colliders of sleeping bodies are filed in a hash of their own while they
    /// sleep, so a settled pile costs a level nothing in the per-step sort.
    /// </summary>
    private void FindCandidates(float dt)
    {
        _candidateCount = 0;
        _cellEntryCount = 0;
        _bigMovers.Clear();
        float offset = Settings.ContactOffset;
        StaticGrid grid = Grid;
        StaticGrid resting = RestGrid;
        for (int i = 0; i < _attached.Count; i++)
        {
            Collider c = _attached[i];
            RigidBody b = c.AttachedBody!;
            if (b.Sleeping && b.IsDynamic)
            {
                if (!c.InGrid)
                {
                    c.FatBounds = c.WorldShape.Bounds.Expanded(offset);
                    resting.Update(c, c.FatBounds);
                }
                continue;
            }
            if (c.InGrid) resting.Remove(c);
            Aabb fat = c.WorldShape.Bounds.Expanded(offset);
            if (b.IsDynamic && b.DetectionMode != DetectionMode.Discrete)
                fat = fat.Union(fat.Translated(b.LinearVelocity * dt));
            c.FatBounds = fat;

            grid.Cells(fat, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
            if (cells > MaxMoverCells)
            {
                _bigMovers.Add(c);
                continue;
            }
            c.FirstCell = StaticGrid.Key(x0, y0, z0);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (_cellEntryCount == _cellKeys.Length)
                        {
                            Array.Resize(ref _cellKeys, _cellKeys.Length * 2);
                            Array.Resize(ref _cellColliders, _cellKeys.Length);
                        }
                        _cellKeys[_cellEntryCount] = StaticGrid.Key(x, y, z);
                        _cellColliders[_cellEntryCount++] = i;
                    }
        }

        // Unchanged statics keep a sleeper's pairs as they were (see BuildPairs); once they move, sleepers look again.
        if (_restStale)
            for (int i = 0; i < _attached.Count; i++)
                if (_attached[i].InGrid) FindNeighbours(_attached[i]);
        for (int i = 0; i < _bigMovers.Count; i++) FindNeighbours(_bigMovers[i]);

        // By cell, then by collider within a cell: plain numbers sort much faster than records compared field by field.
        // Walking the cells in order also takes the movers through the hashes region by region: a big level then
        // reads them and their colliders from the cache instead of from all over memory.
        Array.Sort(_cellKeys, _cellColliders, 0, _cellEntryCount);
        for (int start = 0; start < _cellEntryCount;)
        {
            int end = start + 1;
            long cell = _cellKeys[start];
            while (end < _cellEntryCount && _cellKeys[end] == cell) end++;
            if (end - start > 1) Array.Sort(_cellColliders, start, end - start);
            for (int p = start; p < end; p++)
            {
                Collider a = _attached[_cellColliders[p]];
                if (a.FirstCell == cell) FindNeighbours(a);
            }
            for (int p = start; p < end; p++)
            {
                Collider a = _attached[_cellColliders[p]];
                for (int q = p + 1; q < end; q++)
                {
                    Collider b = _attached[_cellColliders[q]];
                    if (!a.FatBounds.Overlaps(b.FatBounds)) continue;
                    // A pair shares several cells; only the one holding the low corner of the overlap reports it.
                    if (grid.CornerCell(Vector3.Max(a.FatBounds.Min, b.FatBounds.Min)) != cell) continue;
                    if (ShouldPair(a, b)) AddCandidate(a, b);
                }
            }
            start = end;
        }
        for (int i = 0; i < _bigMovers.Count; i++)
        {
            Collider big = _bigMovers[i];
            for (int k = 0; k < _attached.Count; k++)
            {
                Collider other = _attached[k];
                if (other == big || other.InGrid || !big.FatBounds.Overlaps(other.FatBounds)) continue;
                if (_bigMovers.Contains(other) && other.Index < big.Index) continue;
                if (ShouldPair(big, other)) AddCandidate(big, other);
            }
        }
        _found.Clear();
    }

    /// <summary>
    /// Candidates of a collider on a body among the statics and the resting bodies. A resting one meets another only
    /// from the side of the first registered, so the pair is found once.
    /// </summary>
    private void FindNeighbours(Collider c)
    {
        _found.Clear();
        if (!Grid.Query(c.FatBounds, _found)) ScanStatics(c.FatBounds, _found);
        RestGrid.Query(c.FatBounds, _found, int.MaxValue);
        bool resting = c.InGrid;
        for (int k = 0; k < _found.Count; k++)
        {
            Collider other = _found[k];
            if (other == c || (resting && other.OnBodyList && other.Id < c.Id)) continue;
            if (ShouldPair(c, other)) AddCandidate(c, other);
        }
    }

    private bool IsResting(Collider c) => !_restStale && c.AttachedBody is { IsDynamic: true, Sleeping: true };

    private bool StaysPut(Collider c) => c.Physics == this && (c.AttachedBody == null || IsResting(c));

    private void ScanStatics(in Aabb box, List<Collider> into)
    {
        for (int i = 0; i < _statics.Count; i++)
            if (_statics[i].WorldShape.Bounds.Overlaps(box)) into.Add(_statics[i]);
    }

    private bool ShouldPair(Collider a, Collider b)
    {
        RigidBody? ba = a.AttachedBody, bb = b.AttachedBody;
        if (ba != null && ba == bb) return false;
        if (!Settings.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        // Triggers talk to anything when a body is involved, and one always is: static pairs are never looked at.
        if (a.IsTrigger || b.IsTrigger) return true;
        return ba is { IsDynamic: true } || bb is { IsDynamic: true };
    }

    private void AddCandidate(Collider a, Collider b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        if (_candidateCount == _candidates.Length) Array.Resize(ref _candidates, _candidates.Length * 2);
        _candidates[_candidateCount++] = new PairCandidate { A = a, B = b, Key = ColliderPair.MakeKey(a, b) };
    }

    /// <summary>Contacts and overlaps for the candidates; the pairs of the step before become the previous pairs.</summary>
    private void BuildPairs(float dt)
    {
        for (int i = 0; i < _pairCount; i++)
        {
            _pairs[i].A.PairCount--;
            _pairs[i].B.PairCount--;
        }
        (_pairs, _prevPairs) = (_prevPairs, _pairs);
        (_pairIndex, _prevPairIndex) = (_prevPairIndex, _pairIndex);
        _prevPairCount = _pairCount;
        _pairCount = 0;
        _pairIndex.Clear();

        // Pairs between sleeping bodies and unchanged statics cannot have changed: carry them over as they were.
        for (int j = 0; j < _prevPairCount; j++)
        {
            ref ColliderPair old = ref _prevPairs[j];
            if (old.Dead) continue;
            if (old.A.ChangedStep == _stepCount || old.B.ChangedStep == _stepCount)
            {
                // A static that moved takes what rested on it along into the simulation again.
                old.A.AttachedBody?.WakeUp();
                old.B.AttachedBody?.WakeUp();
                continue;
            }
            if (!StaysPut(old.A) || !StaysPut(old.B)) continue;
            if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
            _pairIndex.Add(old.Key, _pairCount);
            _pairs[_pairCount++] = old;
            old.A.PairCount++;
            old.B.PairCount++;
        }
        _restStale = false;

        PhysicsSettings s = Settings;
        float offset = s.ContactOffset;
        for (int i = 0; i < _candidateCount; i++)
        {
            ref PairCandidate cand = ref _candidates[i];
            Collider a = cand.A, b = cand.B;
            if (_pairIndex.ContainsKey(cand.Key)) continue;
            var pair = new ColliderPair { A = a, B = b, Key = cand.Key, Trigger = a.IsTrigger || b.IsTrigger };
            if (pair.Trigger)
            {
                if (!Narrowphase.Overlaps(a.WorldShape, b.WorldShape)) continue;
                pair.Reported = true;
            }
            else
            {
                RigidBody? ba = a.AttachedBody, bb = b.AttachedBody;
                Vector3 va = ba?.LinearVelocity ?? Vector3.Zero, vb = bb?.LinearVelocity ?? Vector3.Zero;
                float margin = offset;
                if (LooksAhead(ba, bb) || LooksAhead(bb, ba)) margin += (va - vb).Length() * dt;
                if (!Narrowphase.Collide(a.WorldShape, b.WorldShape, margin, ref pair.Manifold)) continue;
                pair.Reported = pair.Manifold.MinSeparation <= offset;
                pair.VelocityA = va;
                pair.VelocityB = vb;
                pair.Friction = (a.Friction + b.Friction) * 0.5f;
                pair.Bounce = MathF.Max(a.Bounce, b.Bounce);
                WakeIfDisturbed(ba, bb);
                WakeIfDisturbed(bb, ba);
            }
            if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
            _pairIndex.Add(cand.Key, _pairCount);
            _pairs[_pairCount++] = pair;
            a.PairCount++;
            b.PairCount++;
        }
        // Drop the references held by the sorted candidates so destroyed colliders can be collected.
        Array.Clear(_candidates, 0, _candidateCount);
    }

    private static bool LooksAhead(RigidBody? self, RigidBody? other)
        => self is { IsDynamic: true } && self.DetectionMode != DetectionMode.Discrete
        && (self.DetectionMode != DetectionMode.Continuous || other == null || !other.IsDynamic);

    private void WakeIfDisturbed(RigidBody? sleeper, RigidBody? other)
    {
        if (sleeper is not { Sleeping: true } || other == null || other.Sleeping) return;
        // A dynamic body's velocity here already holds this step's gravity, so judge it by how it ended last step:
        // a body that was still then (its sleep timer runs) does not wake what it rests on.
        if (other.IsDynamic)
        {
            if (other.SleepTimer <= 0f) sleeper.WakeUp();
            return;
        }
        float linear = Settings.SleepLinearSpeed, angular = Settings.SleepAngularSpeed;
        if (other.LinearVelocity.LengthSquared() > linear * linear || other.AngularVelocityRadians.LengthSquared() > angular * angular)
            sleeper.WakeUp();
    }
}
