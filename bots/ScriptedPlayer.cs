using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Fight;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Libs.Entities;

namespace GearRun.Bots;

/// <summary>
/// Plays the levels without a person, through simulated input: holds the pointer down to start
/// and keeps it down, steering with the arrow keys for the nearest gear ahead (the levels lay their gear where the
/// obstacles are not, so this both makes the runner strong enough for a brick wall and keeps it off the rest); in the
/// fight at the end of a level it lets go and taps every 0.3 s; when a level ends it presses the button it offers
/// (continue or restart). Long unattended runs (`--autoplay`, the soak and kill campaigns) use it.
/// </summary>
public sealed class ScriptedPlayer
{
    /// <summary>How far ahead, in metres, gear draws the player across the track.</summary>
    private const float LookAhead = 25f;

    private const int FramesBetweenTaps = 18;

    private readonly World _world;
    private readonly SimulatedInput _input;
    private readonly HeadlessHost? _host;
    private readonly List<Pickable> _gear = new();
    private RunnerCharacterControl? _runner;
    private FXUIController? _level;
    private LevelEndCharacterController? _fighter;
    private bool _holding;
    private bool _clicking;
    private bool _ended;
    private int _frame;

    public ScriptedPlayer(HeadlessHost host) : this(host.World, host.Input) => _host = host;

    /// <summary>A player for a world its caller steps (the window benchmark): call <see cref="Decide"/> before each frame.</summary>
    public ScriptedPlayer(World world, SimulatedInput input)
    {
        _world = world;
        _input = input;
    }

    /// <summary>Levels begun: a new level's controller seen, reloads included.</summary>
    public int LevelsStarted { get; private set; }

    /// <summary>Levels that ended, won or lost.</summary>
    public int LevelsEnded { get; private set; }

    public int LevelsWon { get; private set; }

    /// <summary>Holding on in a level: from the start tap until the level's result lets go.</summary>
    public bool Holding => _holding;

    /// <summary>Decides this frame's input, then runs the frame.</summary>
    public void Step()
    {
        Decide();
        _host!.Step();
    }

    /// <summary>Sets the input the next frame will see.</summary>
    public void Decide()
    {
        _frame++;
        FXUIController? hud = FXUIController.Instance;
        if (hud == null) return;
        if (!ReferenceEquals(hud, _level))
        {
            _level = hud;
            _fighter = _world.FindFirst<LevelEndCharacterController>();
            _ended = false;
            LevelsStarted++;
            _runner = _world.FindFirst<RunnerCharacterControl>();
            _gear.Clear();
            _world.FindAll(_gear);
        }
        if (_clicking)
        {
            // The second frame of a click: the button takes it on release.
            _input.SetPointer(0, false);
            _clicking = false;
            return;
        }

        Vector2 centre = new(_input.ScreenWidth * 0.5f, _input.ScreenHeight * 0.72f);
        if (!hud.IsLevelOver && !hud.IsGameOver)
        {
            if (_fighter is { IsbattleStarted: true })
            {
                // A tap is a press and a release; a held pointer is no tap.
                if (_holding) _input.SetPointer(0, false);
                else if (_frame % FramesBetweenTaps == 0) Press(centre);
                _holding = !_holding && _frame % FramesBetweenTaps == 0;
                return;
            }
            if (!_holding)
            {
                Press(centre);
                _holding = true;
                return;
            }
            Steer();
            return;
        }
        _input.SetKey(Key.LeftArrow, false);
        _input.SetKey(Key.RightArrow, false);

        if (!_ended)
        {
            _ended = true;
            LevelsEnded++;
            if (hud.IsLevelOver) LevelsWon++;
        }
        if (_holding)
        {
            _input.SetPointer(0, false);
            _holding = false;
            return;
        }
        if (EndButton(hud) is { } button)
        {
            Vector3 at = button.Rect.ScreenPosition;
            Press(new Vector2(at.X, at.Y));
            _clicking = true;
        }
    }

    private void Steer()
    {
        _input.SetKey(Key.LeftArrow, false);
        _input.SetKey(Key.RightArrow, false);
        if (_runner == null || _runner.IsDestroyed) return;
        Vector3 at = _runner.Transform.Position;
        Vector3? best = null;
        for (int i = 0; i < _gear.Count; i++)
        {
            Pickable piece = _gear[i];
            if (piece.IsDestroyed || piece.Collected) continue;
            Vector3 p = piece.Transform.Position;
            if (p.Z < at.Z + 1f || p.Z > at.Z + LookAhead) continue;
            if (best == null || p.Z < best.Value.Z) best = p;
        }
        if (best is not { } target) return;
        float dx = target.X - at.X;
        if (dx < -0.3f) _input.SetKey(Key.LeftArrow, true);
        else if (dx > 0.3f) _input.SetKey(Key.RightArrow, true);
    }

    private void Press(Vector2 at)
    {
        _input.PointerPosition = at;
        _input.SetPointer(0, true);
    }

    // Only the buttons the level's end offers: the HUD also has a pause button that is always there.
    private static UiButton? EndButton(FXUIController hud)
    {
        if (Offered(hud.ContinueButton)) return hud.ContinueButton;
        return Offered(hud.RestartButton) ? hud.RestartButton : null;
    }

    private static bool Offered(UiButton? button) => button != null && button.Interactable && button.SceneObject.ActiveInHierarchy;
}
