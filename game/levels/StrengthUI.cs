using GearRun.Engine;
using GearRun.Game.Movement;

namespace GearRun.Game.Levels;

/// <summary>
/// The gauge floating above the runner: a bar of the player's strength and the word for its power state. The
/// strength itself is the HUD hub's (<see cref="FXUIController.PlayerCurrentHealth"/>); the gauge only shows it.
/// </summary>
public sealed class StrengthUI : Behaviour
{
    public const int BarTweenId = 205;

    [Setting] private UiCanvas? _WorldCanvas;
    [Setting] private SceneObject? _StrengthUiBox;
    [Setting] private UiImage? _StrengthFillImg;
    [Setting] private UiLabel? _StrenghtStateTMP;

    /// <summary>
    /// Sums build on this, not on the bar's FillAmount, which lags behind while a tween runs.
    /// </summary>
    private float _PlrTrgtFillAmount;

    /// <summary>Where the bar is going: the strength it was last told to show.</summary>
    public float TargetFill => _PlrTrgtFillAmount;

    protected override void OnStart()
    {
        if (_WorldCanvas != null) _WorldCanvas.Camera = GameCamFollow.Instance?.MainCam;
        _StrengthUiBox?.SetActive(false);
        if (_StrengthFillImg != null) _StrengthFillImg.FillAmount = 0f;
        ManagePlrStrTMP("WEAK");
    }

    public void EnableStrUiBox(bool _enable) => _StrengthUiBox?.SetActive(_enable);

    public void ManagePlrStrTMP(string _stateString)
    {
        if (_StrenghtStateTMP != null) _StrenghtStateTMP.Text = _stateString;
    }

    /// <summary>
    /// Moves the bar to the player's strength, which the bone registry has just moved by <paramref name="_hToAdd"/> on
    /// the HUD hub; the gauge keeps no count of its own (without a hub it shows none).
    /// </summary>
    public void ManagePlrStrBar(float _hToAdd)
    {
        _PlrTrgtFillAmount = FXUIController.Instance?.PlayerCurrentHealth ?? 0f;
        Tween.Kill(BarTweenId);
        UiImage? bar = _StrengthFillImg;
        if (bar == null) return;
        Tween.To(() => bar.FillAmount, v => bar.FillAmount = v, _PlrTrgtFillAmount, 1f).WithId(BarTweenId).WithTarget(bar);
    }
}
