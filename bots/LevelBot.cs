using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Items;
using GearRun.Game.Levels;
using GearRun.Game.Movement;

namespace GearRun.Bots;

/// <summary>
/// Plays a loaded level through the input a player has: a tap to start, a held finger dragged sideways to steer,
/// taps in the fight. Each frame it looks ahead (<see cref="BotSight"/>), picks the line across the track that
/// takes what it wants and misses what it fears within reach of its steering, and drags the finger towards it.
/// The good bot wants gear and pads and fears obstacles and holes; the bad one the other way round, and it never
/// taps in the fight. How well its hands carry that out is its <see cref="BotSkill"/> (perfect unless told). Its
/// only chance is its own generators from the seed, so a seed gives the same run.
/// </summary>
public sealed class LevelBot
{
    /// <summary>The tag the player's runner carries; rivals carry none.</summary>
    private const string PlayerTag = "Player";

    /// <summary>Patience: two minutes of game time and the level has not ended.</summary>
    private const int MaxFrames = 60 * 120;
    /// <summary>How many metres ahead the steering aims at the planned line.</summary>
    private const int Lookahead = 2;
    /// <summary>
    /// A frame's drag across a screen 1080 wide moves the runner sideways at about 0.46 m/s per pixel (the drag's
    /// share of the width, scaled by the runner's side speed); the fastest drag is about 9 m/s.
    /// </summary>
    private const float PixelsPerSideSpeed = 2.16f;
    private const float MaxDrag = 20f;
    /// <summary>Sideways metres per second the plan counts on: less than the drag gives, so a plan can be kept.</summary>
    private const float PlannedSideSpeed = 7.5f;

    private readonly HeadlessHost _host;
    private readonly BotStyle _style;
    private readonly Random _random;
    private readonly BotSight _sight;
    private readonly BotPlanner _planner;
    private readonly BotHand? _hand;
    private readonly RunnerCharacterControl _runner;
    private readonly PlayerBoneControl? _bones;
    private readonly SceneObject? _fightBars;
    private readonly Vector2 _home;
    private Vector3 _lastPosition;
    private float _forward;
    private float _metres;
    private bool _held;
    private int _nextTap;

    public LevelBot(HeadlessHost host, BotStyle style, int seed, BotSkill? skill = null)
    {
        _host = host;
        _style = style;
        _random = new Random(seed);
        _sight = new BotSight(host.World);
        _planner = new BotPlanner(style, _random);
        if (skill is { IsPerfect: false }) _hand = new BotHand(skill, host.Delta, seed);
        _runner = Player(host.World);
        _bones = host.World.FindFirst<PlayerBoneControl>();
        _fightBars = FXUIController.Instance?.SceneObject.Transform.Find("FightBars")?.SceneObject;
        _home = new Vector2(host.Input.ScreenWidth * 0.5f, host.Input.ScreenHeight * 0.75f);
    }

    /// <summary>Called after every frame the bot plays, for a test that watches the run as it goes.</summary>
    public Action? EachFrame { get; set; }

    public BotRun Play(string level)
    {
        FXUIController hud = FXUIController.Instance ?? throw new InvalidOperationException("the level has no HUD");
        _host.Press(_home);
        _held = true;
        _host.Step();
        _lastPosition = _runner.Transform.Position;
        int frames = 0, wornAtLine = -1;
        for (; frames < MaxFrames && !hud.IsLevelOver && !hud.IsGameOver; frames++)
        {
            if (_fightBars is { ActiveSelf: true })
            {
                if (wornAtLine < 0) wornAtLine = Worn;
                Fight();
            }
            else
            {
                Run();
            }
            _host.Step();
            EachFrame?.Invoke();
        }
        BotOutcome outcome = hud.IsLevelOver ? BotOutcome.Won : hud.IsGameOver ? BotOutcome.Lost : BotOutcome.Unfinished;
        return new BotRun(level, _style, outcome, frames * _host.Delta, _bones?.CollectCount ?? 0, wornAtLine < 0 ? Worn : wornAtLine, Worn, GearList())
        {
            Metres = _metres,
        };
    }

    /// <summary>The player's own runner, not a rival's.</summary>
    private static RunnerCharacterControl Player(World world)
    {
        var runners = new List<RunnerCharacterControl>();
        world.FindAll(runners);
        foreach (RunnerCharacterControl r in runners)
            if (r.CompareTag(PlayerTag)) return r;
        throw new InvalidOperationException("the level has no player");
    }

    private int Worn => _bones?.WornItems.Count ?? 0;

    private void Run()
    {
        Transform runner = _runner.Transform;
        Vector3 moved = runner.InverseTransformDirection(runner.Position - _lastPosition);
        _metres += new Vector2(runner.Position.X - _lastPosition.X, runner.Position.Z - _lastPosition.Z).Length();
        _lastPosition = runner.Position;
        // Physics moves the runner on its own steps, not every frame, so the eye judges the speed over a few frames.
        _forward = MathX.Lerp(_forward, moved.Z / _host.Delta, 0.1f);
        float forward = MathF.Max(_forward, 4f);
        _sight.Look(runner);

        float target = _planner.Line(_sight.Seen, _sight.RoadLeft, _sight.RoadRight, PlannedSideSpeed / forward, Lookahead);
        if (_hand != null) target = _hand.Aim(runner, target, Lookahead * BotPlanner.Slice, _planner);
        // The drag that gives the side speed to be on that line when the runner has run those metres.
        float sideSpeed = target * forward / (Lookahead * BotPlanner.Slice);
        float drag = Math.Clamp(sideSpeed * PixelsPerSideSpeed, -MaxDrag, MaxDrag);
        if (MathF.Abs(target) < 0.05f) drag = 0f;
        Vector2 at = _host.Input.PointerPosition;
        if (!_held)
        {
            _host.Press(_home);
            _held = true;
        }
        else if (at.X + drag < 40f || at.X + drag > _host.Input.ScreenWidth - 40f)
        {
            // The finger reached the screen's edge: lift it, and put it down in the middle next frame.
            _host.Release();
            _held = false;
        }
        else
        {
            _host.MovePointer(at + new Vector2(drag, 0f));
        }
    }

    private void Fight()
    {
        if (_style == BotStyle.Bad)
        {
            if (_held) _host.Release();
            _held = false;
            return;
        }
        // A tap every 6 to 9 frames: quick, a little uneven, as a thumb is.
        if (_held)
        {
            _host.Release();
            _held = false;
        }
        else if (--_nextTap <= 0)
        {
            _host.Press(_home);
            _held = true;
            _nextTap = _random.Next(6, 10);
        }
    }

    /// <summary>The worn gear by kind, most first: "KneePad 5, Boot 2, Belt 1, Helmet 1, 3 kinds more".</summary>
    private string GearList()
    {
        if (_bones == null || _bones.WornItems.Count == 0) return "";
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (BoneItemDetouchHandler item in _bones.WornItems)
        {
            string name = item.SceneObject.Name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        var parts = new List<string>();
        foreach (var (name, count) in counts.OrderByDescending(c => c.Value).ThenBy(c => c.Key, StringComparer.Ordinal)) parts.Add($"{name} {count}");
        return parts.Count <= 4 ? string.Join(", ", parts) : string.Join(", ", parts.Take(4)) + $", {parts.Count - 4} kinds more";
    }
}
