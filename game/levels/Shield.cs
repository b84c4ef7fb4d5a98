using GearRun.Engine;

namespace GearRun.Game.Levels;

/// <summary>The timed shield around the runner: switched on by a streak of items, off after its time runs out.</summary>
public sealed class Shield : Behaviour
{
    [Setting] private SceneObject? _ShieldBox;
    [Setting] private Transform? _ShieldBodyTr;
    [Setting] private bool _ShouldRotate = true;
    [Setting] private float _RotationSpeed = 90f;
    [Setting] private float _ShieldActivationTime = 5f;

    private bool _IsActiveShield;

    public bool IsActiveShield => _IsActiveShield;

    protected override void OnStart()
    {
        _IsActiveShield = false;
        ManageShieldActivation(false);
    }

    protected override void OnUpdate()
    {
        if (_ShouldRotate && _ShieldBodyTr != null)
            _ShieldBodyTr.Rotate(System.Numerics.Vector3.UnitY, _RotationSpeed * World.Time.DeltaTime, Space.Self);
    }

    public void ManageShieldActivation(bool _activate)
    {
        FXUIController? hud = FXUIController.Instance;
        if (_activate && !_IsActiveShield)
        {
            _IsActiveShield = true;
            _ShieldBox?.SetActive(true);
            if (hud != null)
            {
                hud.IsActivateShield = true;
                hud.ManageShieldFillImg(0f, _ShieldActivationTime);
                hud.ActivateRushBox(true);
            }
            CallLater(nameof(DeactivateShieldAfterTimePass), _ShieldActivationTime);
            return;
        }
        // Any other call switches off at once; the badge and a pending timed switch-off stay as they are.
        _ShieldBox?.SetActive(false);
        _IsActiveShield = false;
        if (hud != null) hud.IsActivateShield = false;
    }

    private void DeactivateShieldAfterTimePass()
    {
        _ShieldBox?.SetActive(false);
        _IsActiveShield = false;
        FXUIController? hud = FXUIController.Instance;
        if (hud == null) return;
        hud.ActivateRushBox(false);
        hud.IsActivateShield = false;
    }
}
