using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Libs.Entities;

namespace GearRun.Game.Fight;

/// <summary>
/// The trigger volume across the end of the track. When the player's character runs into it, the run is over: the
/// runner stops and is held, the camera glides to the fight viewpoint, the HUD swaps its gauges for the fight bars
/// and the tap hint, and the character is handed to its fighter. It fires once per level.
/// </summary>
public sealed class LevelEndTriggerhandler : Behaviour
{
    [Setting] private LevelEndDescription _LvlEndDsc = new();
    [Setting] private Transform? _LvlEndTargetTrCam;

    private RunnerCharacterControl? _RnrChCtr;
    private LevelEndCharacterController? _LvlEndChCon;
    private StrengthUI? _StrUi;
    private Shield? _Shield;
    private bool _IsTriggerd;

    public bool IsTriggerd => _IsTriggerd;

    protected override void OnStart()
    {
        _StrUi = World.FindFirst<StrengthUI>();
        _Shield = World.FindFirst<Shield>();
        _LvlEndChCon = World.FindFirst<LevelEndCharacterController>();
        // The runner to stop is the fighter's own; a scene without a fighter still stops the first runner.
        _RnrChCtr = _LvlEndChCon?.GetComponent<RunnerCharacterControl>() ?? World.FindFirst<RunnerCharacterControl>();
        _IsTriggerd = false;

        if (_LvlEndChCon == null)
            World.Log.Error($"Level end '{Name}': no {nameof(LevelEndCharacterController)} in the scene; reaching it wins the level without a fight.");
        if (_LvlEndDsc?.TargetTransform == null)
            World.Log.Error($"Level end '{Name}': {nameof(_LvlEndDsc)} has no fight position; the player fights in front of the enemy.");
        if (_LvlEndTargetTrCam == null)
            World.Log.Warning($"Level end '{Name}': no camera viewpoint ({nameof(_LvlEndTargetTrCam)}); the camera keeps following the player.");
        else
            GameCamFollow.Instance?.AssignLvlEndTargetTrCam(_LvlEndTargetTrCam);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_IsTriggerd) return;
        // Only the player's own character ends the run: gear it wears and rivals that get there first pass through.
        OrbEntity? entity = other.SceneObject.GetComponent<OrbEntity>();
        if (entity == null || !entity.IsPlayer) return;

        FXUIController? hud = FXUIController.Instance;
        if (hud != null && (hud.IsLevelOver || hud.IsGameOver)) return;

        if (_RnrChCtr != null) _RnrChCtr.IsSlideControllerActive = false;
        _IsTriggerd = true;

        if (_LvlEndChCon != null) _LvlEndChCon.ManageLevelEndSystem(_LvlEndDsc?.TargetTransform);

        _RnrChCtr?.SetPhysicsMovementRestriction(true, ActivationRestrictionMode.RestrictAll);
        _RnrChCtr?.SetPhysicsRestrictionAll();

        GameCamFollow? cam = GameCamFollow.Instance;
        if (cam != null && _LvlEndTargetTrCam != null)
        {
            cam.ShouldFollowLevelEnd = true;
            cam.CarrieCamToLvlEndTr();
        }

        _StrUi?.EnableStrUiBox(false);
        if (hud != null)
        {
            hud.CanComputeShieldActivation = false;
            hud.ActivateShieldBox(false);
            hud.DeactivateCoinImgBox();
        }
        _Shield?.ManageShieldActivation(false);
        if (hud == null) return;
        hud.DeactivateLevelBox();
        hud.EnableStrBar(true);
        hud.EnableTapBoxFingerAnimate();

        if (_LvlEndChCon == null) hud.DeclareLevelOver();
    }
}
