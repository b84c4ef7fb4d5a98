using GearRun.Engine;
using GearRun.Game.Character;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Libs.Entities;

namespace GearRun.Game.Obstacles;

/// <summary>
/// The volume under a gap in the track: a character that drops into it has fallen, the level is lost, and the camera
/// stays put to watch it go.
/// </summary>
public sealed class FallTrigger : Behaviour
{
    protected override void OnStart() => PlayerBody.CheckTrigger(this, "Fall zone");

    protected override void OnTriggerEnter(Collider other)
    {
        OrbEntity? entity = other.SceneObject.GetComponent<OrbEntity>();
        CharacterAnimationControl? anim = entity?.GetComponent<CharacterAnimationControl>();
        if (entity == null || anim == null || entity.GetComponent<RunnerCharacterControl>() is { IsOnPath: true }) return;
        FXUIController? hud = FXUIController.Instance;
        // A level already decided stays decided: a second fall (or a fall after a win) changes nothing.
        if (hud != null && (hud.IsGameOver || hud.IsLevelOver)) return;
        hud?.DeclareGameOver(true);
        if (GameCamFollow.Instance is { } cam) cam.ShouldFollowCam = false;
        anim.PlayFallAnimation();
    }
}
