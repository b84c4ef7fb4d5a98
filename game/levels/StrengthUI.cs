/*
 * Keeps a running strength total between 0 and 1 and eases the bar towards it; the box starts
 * hidden until EnableStrUiBox shows it.
 */
using GearRun.Engine;
using GearRun.Game.Movement;

namespace GearRun.Game.Levels;

/// <summary>The gauge floating above the runner: a bar of the player's strength and the word for its power state.</summary>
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

    public void ManagePlrStrBar(float _hToAdd)
    {
        // Overshoot is dropped: 0.9 plus 0.3 stores 1, and a later -0.2 gives 0.8.
        _PlrTrgtFillAmount = MathX.Clamp(_PlrTrgtFillAmount + _hToAdd, 0f, 1f);
        // Ends the running tween first, so two never write the same fill.
        Tween.Kill(BarTweenId);
        UiImage? bar = _StrengthFillImg;
        // Without a bar the total above still counts.
        if (bar == null) return;
        Tween.To(() => bar.FillAmount, v => bar.FillAmount = v, _PlrTrgtFillAmount, 1f).WithId(BarTweenId).WithTarget(bar);
    }
}
