using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Fight;
using GearRun.Game.Levels;

namespace GearRun.App;

/// <summary>
/// Plays the levels without a person, through the headless host's simulated input: holds the pointer down to start
/// and keeps it down, weaving slowly across the track, and when a level ends presses the button it offers (continue
/// or restart); in the fight at the end of a level it lets go and taps every 0.3 s. Long unattended runs (`--autoplay`, the soak and kill campaigns) use it until a real level bot plays
/// the levels with judgement.
/// </summary>
public sealed class ScriptedPlayer
{
    private const float WeaveWidth = 120f;
    private const float WeavePerFrame = 0.03f;

    private const int FramesBetweenTaps = 18;

    private readonly HeadlessHost _host;
    private FXUIController? _level;
    private LevelEndCharacterController? _fighter;
    private bool _holding;
    private bool _clicking;
    private bool _ended;
    private int _frame;

    public ScriptedPlayer(HeadlessHost host) => _host = host;

    /// <summary>Levels begun: a new level's controller seen, reloads included.</summary>
    public int LevelsStarted { get; private set; }

    /// <summary>Levels that ended, won or lost.</summary>
    public int LevelsEnded { get; private set; }

    public int LevelsWon { get; private set; }

    /// <summary>Decides this frame's input, then runs the frame.</summary>
    public void Step()
    {
        Decide();
        _host.Step();
    }

    private void Decide()
    {
        _frame++;
        FXUIController? hud = FXUIController.Instance;
        if (hud == null) return;
        if (!ReferenceEquals(hud, _level))
        {
            _level = hud;
            _fighter = _host.World.FindFirst<LevelEndCharacterController>();
            _ended = false;
            LevelsStarted++;
        }
        if (_clicking)
        {
            // The second frame of a click: the button takes it on release.
            _host.Release();
            _clicking = false;
            return;
        }

        Vector2 centre = new(_host.Input.ScreenWidth * 0.5f, _host.Input.ScreenHeight * 0.72f);
        if (!hud.IsLevelOver && !hud.IsGameOver)
        {
            if (_fighter is { IsbattleStarted: true })
            {
                // A tap is a press and a release; a held pointer is no tap.
                if (_holding) _host.Release();
                else if (_frame % FramesBetweenTaps == 0) _host.Press(centre);
                _holding = !_holding && _frame % FramesBetweenTaps == 0;
                return;
            }
            if (!_holding)
            {
                _host.Press(centre);
                _holding = true;
                return;
            }
            _host.MovePointer(centre + new Vector2(WeaveWidth * MathF.Sin(_frame * WeavePerFrame), 0f));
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
            _host.Release();
            _holding = false;
            return;
        }
        if (EndButton(hud) is { } button)
        {
            Vector3 at = button.Rect.ScreenPosition;
            _host.Press(new Vector2(at.X, at.Y));
            _clicking = true;
        }
    }

    // Only the buttons the level's end offers: the HUD also has a pause button that is always there.
    private static UiButton? EndButton(FXUIController hud)
    {
        if (Offered(hud.ContinueButton)) return hud.ContinueButton;
        return Offered(hud.RestartButton) ? hud.RestartButton : null;
    }

    private static bool Offered(UiButton? button) => button != null && button.Interactable && button.SceneObject.ActiveInHierarchy;
}
