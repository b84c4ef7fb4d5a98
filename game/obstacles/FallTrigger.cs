using GearRun.Engine;
using GearRun.Game.Character;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Libs.Entities;

namespace GearRun.Game.Obstacles;

/// <summary>
/// The volume under a gap in the track: the player's runner that drops into it has fallen, the level is lost, and
/// the camera stays put to watch it go. A computer-driven rival that drops into it is out of the race: it falls on,
/// and is gone a moment later; the player's level goes on.
/// </summary>
public sealed class FallTrigger : Behaviour
{
    protected override void OnStart() => PlayerBody.CheckTrigger(this, "Fall zone");

    protected override void OnTriggerEnter(Collider other)
    {
        OrbEntity? entity = other.SceneObject.GetComponent<OrbEntity>();
        CharacterAnimationControl? anim = entity?.GetComponent<CharacterAnimationControl>();
        RunnerCharacterControl? runner = entity?.GetComponent<RunnerCharacterControl>();
        if (entity == null || anim == null || runner is { IsOnPath: true }) return;
        if (runner is { IsPlayer: false })
        {
            if (runner.LeaveRace()) anim.PlayFallAnimation();
            return;
        }
        FXUIController? hud = FXUIController.Instance;
        // A level already decided stays decided: a second fall (or a fall after a win) changes nothing.
        if (hud != null && (hud.IsGameOver || hud.IsLevelOver)) return;
        hud?.DeclareGameOver(true);
        if (GameCamFollow.Instance is { } cam) cam.ShouldFollowCam = false;
        anim.PlayFallAnimation();
    }
}
