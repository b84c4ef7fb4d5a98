using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Levels;

namespace GearRun.App;

/// <summary>
/// Plays the levels without a person, through the headless host's simulated input: holds the pointer down to start
/// and keeps it down, weaving slowly across the track, and when a level ends presses the button it offers (continue
/// or restart). Long unattended runs (`--autoplay`, the soak and kill campaigns) use it until a real level bot plays
/// the levels with judgement.
/// </summary>
public sealed class ScriptedPlayer
{
    private const float WeaveWidth = 120f;
    private const float WeavePerFrame = 0.03f;

    private readonly SimulatedInput _input;
    private readonly HeadlessHost? _host;
    private FXUIController? _level;
    private bool _holding;
    private bool _clicking;
    private bool _ended;
    private int _frame;

    public ScriptedPlayer(HeadlessHost host) : this(host.Input) => _host = host;

    /// <summary>A player for a world its caller steps (the window benchmark): call <see cref="Decide"/> before each frame.</summary>
    public ScriptedPlayer(SimulatedInput input) => _input = input;

    /// <summary>Levels begun: a new level's controller seen, reloads included.</summary>
    public int LevelsStarted { get; private set; }

    /// <summary>Levels that ended, won or lost.</summary>
    public int LevelsEnded { get; private set; }

    public int LevelsWon { get; private set; }

    /// <summary>Holding on in a level: from the start tap until the level's result lets go.</summary>
    public bool Holding => _holding;

    /// <summary>Decides this frame's input, then runs the frame on the headless host.</summary>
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
            _ended = false;
            LevelsStarted++;
        }
        if (_clicking)
        {
            // The second frame of a click: the button takes it on release.
            Release();
            _clicking = false;
            return;
        }

        Vector2 centre = new(_input.ScreenWidth * 0.5f, _input.ScreenHeight * 0.72f);
        if (!hud.IsLevelOver && !hud.IsGameOver)
        {
            if (!_holding)
            {
                Press(centre);
                _holding = true;
                return;
            }
            _input.PointerPosition = centre + new Vector2(WeaveWidth * MathF.Sin(_frame * WeavePerFrame), 0f);
            return;
        }

        if (!_ended)
        {
            _ended = true;
            LevelsEnded++;
            if (hud.IsLevelOver) LevelsWon++;
        }
        if (_holding)
        {
            Release();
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

    private void Press(Vector2 at)
    {
        _input.PointerPosition = at;
        _input.SetPointer(0, true);
    }

    private void Release() => _input.SetPointer(0, false);

    // Only the buttons the level's end offers: the HUD also has a pause button that is always there.
    private static UiButton? EndButton(FXUIController hud)
    {
        if (Offered(hud.ContinueButton)) return hud.ContinueButton;
        return Offered(hud.RestartButton) ? hud.RestartButton : null;
    }

    private static bool Offered(UiButton? button) => button != null && button.Interactable && button.SceneObject.ActiveInHierarchy;
}
