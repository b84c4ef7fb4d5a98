namespace GearRun.Bots;

/// <summary>
/// Picks the bot's line down the track. The road ahead is cut into one-metre slices and the width into lines a fifth
/// of a metre apart; each cell is worth what the runner would run into there (gear, pads, obstacles, holes,
/// as the style values them), and from one slice to the next the runner can move only as far as its steering
/// allows at the speed it runs. The best path through the grid, worked out backwards from the far end, says
/// where to be a few metres from now.
/// </summary>
internal sealed class BotPlanner
{
    public const float Slice = 1f;
    public const float LineStep = 0.2f;
    /// <summary>Half the runner's body across, and the room kept from what hurts.</summary>
    public const float Body = 0.4f;
    public const float Room = 0.35f;

    private const int Slices = (int)(BotSight.ViewDistance / Slice);
    private const int MaxLines = 161;
    /// <summary>Slices either way in which road on both sides makes a missing cell a hole in it.</summary>
    private const int RoadAround = 12;

    private readonly float[,] _worth = new float[Slices, MaxLines];
    private readonly float[,] _best = new float[Slices + 1, MaxLines];
    private readonly int[,] _next = new int[Slices, MaxLines];
    private readonly bool[,] _floor = new bool[Slices, MaxLines];
    private readonly int[] _roadFrom = new int[Slices];
    private readonly int[] _roadTo = new int[Slices];
    private readonly BotStyle _style;
    private readonly Random _random;
    private float _pathFirst;
    private int _pathStart;

    public BotPlanner(BotStyle style, Random random)
    {
        _style = style;
        _random = random;
    }

    /// <summary>
    /// Where across the track (relative to the runner) to be <paramref name="ahead"/> slices from now, given what is
    /// seen, the road's edges, and how far sideways the runner gets per metre forward.
    /// </summary>
    public float Line(IReadOnlyList<SeenThing> seen, float roadLeft, float roadRight, float sidePerMetre, int ahead)
    {
        float first = roadLeft + Body + 0.15f;
        int lines = Math.Clamp((int)((roadRight - Body - 0.15f - first) / LineStep) + 1, 1, MaxLines);
        int reach = Math.Max(1, (int)MathF.Round(sidePerMetre * Slice / LineStep));
        bool gapAhead = false;
        for (int i = 0; i < seen.Count; i++) gapAhead |= seen[i].Kind == SightKind.Gap;

        Array.Clear(_worth);
        Array.Clear(_floor);
        for (int i = 0; i < seen.Count; i++) Mark(seen[i], first, lines, gapAhead);
        MarkDrops(lines, Worth(SightKind.Gap, gapAhead));

        for (int l = 0; l < lines; l++) _best[Slices, l] = 0f;
        for (int s = Slices - 1; s >= 0; s--)
        {
            for (int l = 0; l < lines; l++)
            {
                float bestNext = float.MinValue;
                int choice = l;
                for (int m = Math.Max(0, l - reach); m <= Math.Min(lines - 1, l + reach); m++)
                {
                    // Moving costs a little, so the bot holds its line unless something is worth the move.
                    float value = _best[s + 1, m] - 0.02f * Math.Abs(m - l);
                    if (value > bestNext)
                    {
                        bestNext = value;
                        choice = m;
                    }
                }
                _best[s, l] = _worth[s, l] + bestNext;
                _next[s, l] = choice;
            }
        }

        // Start from the runner's own line; where paths are equally good the seed picks one.
        int at = Math.Clamp((int)MathF.Round(-first / LineStep), 0, lines - 1);
        int start = at;
        float startBest = float.MinValue;
        for (int l = Math.Max(0, at - reach); l <= Math.Min(lines - 1, at + reach); l++)
        {
            float value = _best[0, l] - 0.02f * Math.Abs(l - at) + (float)_random.NextDouble() * 1e-3f;
            if (value > startBest)
            {
                startBest = value;
                start = l;
            }
        }
        _pathFirst = first;
        _pathStart = start;
        int line = start;
        for (int s = 0; s < ahead && s < Slices; s++) line = _next[s, line];
        return first + line * LineStep;
    }

    /// <summary>
    /// The path the latest <see cref="Line"/> chose, relative to the runner as it was then: where across the track
    /// to be at 0, 1, 2… slices ahead, as many as <paramref name="across"/> holds.
    /// </summary>
    public void Path(Span<float> across)
    {
        int line = _pathStart;
        for (int s = 0; s < across.Length; s++)
        {
            across[s] = _pathFirst + line * LineStep;
            if (s < Slices) line = _next[s, line];
        }
    }

    /// <summary>
    /// A cell with no road under it is a drop. The good bot keeps off every one, the road's edge included. The bad
    /// bot wants only the holes in the road — where the road runs on either side a little before or after — not the
    /// grass beyond a wall it could never reach.
    /// </summary>
    private void MarkDrops(int lines, float fall)
    {
        for (int s = 0; s < Slices; s++)
        {
            _roadFrom[s] = lines;
            _roadTo[s] = -1;
            for (int l = 0; l < lines; l++)
            {
                if (!_floor[s, l]) continue;
                _roadFrom[s] = Math.Min(_roadFrom[s], l);
                _roadTo[s] = l;
            }
        }
        for (int s = 0; s < Slices; s++)
        {
            int from = 0, to = lines - 1;
            if (_style == BotStyle.Bad)
            {
                from = lines;
                to = -1;
                for (int t = Math.Max(0, s - RoadAround); t <= Math.Min(Slices - 1, s + RoadAround); t++)
                {
                    from = Math.Min(from, _roadFrom[t]);
                    to = Math.Max(to, _roadTo[t]);
                }
            }
            for (int l = from; l <= to; l++)
                if (!_floor[s, l]) _worth[s, l] += fall / (1f + s * Slice / 30f);
        }
    }

    private void Mark(in SeenThing thing, float first, int lines, bool gapAhead)
    {
        // A fall zone is a drop only where no road covers it; the road is what tells.
        if (thing.Kind == SightKind.Gap) return;
        bool pickup = thing.Kind is SightKind.Gear or SightKind.Coin;
        int near = Math.Max(0, (int)MathF.Floor(thing.Near / Slice));
        int far = Math.Min(Slices - 1, (int)MathF.Floor(thing.Far / Slice));
        // A pickup is taken once, in the slice of its middle; what hurts hurts in every slice it fills.
        if (pickup) near = far = Math.Clamp((int)MathF.Floor((thing.Near + thing.Far) * 0.5f / Slice), 0, Slices - 1);
        if (near > far) return;
        float left = pickup ? thing.Middle : thing.Left;
        float right = pickup ? thing.Middle : thing.Right;
        // Gear counts only when the runner goes through its middle (it spins, so its box is wider than it is);
        // road only where the whole body is on it; what hurts with room to spare.
        float room = thing.Kind switch
        {
            SightKind.Gear or SightKind.Coin => Body,
            SightKind.Ground => -Body - 0.1f,
            _ => Body + Room,
        };
        int from = Math.Max(0, (int)MathF.Ceiling((left - room - first) / LineStep));
        int to = Math.Min(lines - 1, (int)MathF.Floor((right + room - first) / LineStep));
        float worth = Worth(thing.Kind, gapAhead);
        for (int s = near; s <= far; s++)
        {
            for (int l = from; l <= to; l++)
            {
                if (thing.Kind == SightKind.Ground) _floor[s, l] = true;
                else _worth[s, l] += worth / (1f + s * Slice / 30f);
            }
        }
    }

    private float Worth(SightKind kind, bool gapAhead)
    {
        float good = kind switch
        {
            SightKind.Gear => 10f,
            SightKind.Coin => 2f,
            SightKind.Hazard => -200f,
            SightKind.Blocker => -100f,
            SightKind.Gap => -1000f,
            SightKind.Carrier => gapAhead ? 1500f : 5f,
            _ => 0f,
        };
        if (_style == BotStyle.Good) return good;
        // The bad bot ignores what it could pick up and what only blocks, and wants the rest the wrong way round.
        return kind is SightKind.Gear or SightKind.Coin or SightKind.Blocker ? 0f : -good;
    }
}
