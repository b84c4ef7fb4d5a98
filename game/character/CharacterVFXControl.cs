using GearRun.Engine;
using GearRun.Game.Audio;
using GearRun.Game.Movement;

namespace GearRun.Game.Character;

/// <summary>
/// Puts effects at the character's feet when a scripted path starts or ends and when a jump takes off or lands:
/// each moment either moves and shows its effect object or spawns a fresh copy of it there. The player's take-off
/// is heard too (a rival's is not: rivals jump all over the track, out of sight).
/// </summary>
public sealed class CharacterVFXControl : Behaviour
{
    [Setting] private Transform? legBottom;
    [Setting] private Transform? pathStartParticle;
    [Setting] private bool willSpawnPathStartParticle;
    [Setting] private Transform? pathReachParticle;
    [Setting] private bool willSpawnPathEndParticle;
    [Setting] private Transform? jumpStartParticle;
    [Setting] private bool willSpawnJumpStartParticle;
    [Setting] private Transform? jumpEndParticle;
    [Setting] private bool willSpawnJumpEndParticle;

    private PathControl? pathCon;
    private JumpControl? jumpCon;

    protected override void OnStart()
    {
        RunnerCharacterControl? runner = GetComponentInChildren<RunnerCharacterControl>() ?? GetComponentInParent<RunnerCharacterControl>();
        if (runner == null)
        {
            World.Log.Error("CharacterVFXControl needs CharacterControl to work!");
            return;
        }
        bool player = runner.IsPlayer;
        pathCon = runner.GetComponentInChildren<PathControl>();
        jumpCon = runner.GetComponentInChildren<JumpControl>();
        if (pathCon != null)
        {
            (pathCon.OnStartPath ??= new EditorEvent()).AddListener(() => SpawnOrShowVFXAtFeet(willSpawnPathStartParticle, pathStartParticle));
            (pathCon.OnCompletePath ??= new EditorEvent()).AddListener(() => SpawnOrShowVFXAtFeet(willSpawnPathEndParticle, pathReachParticle));
        }
        if (jumpCon != null)
        {
            (jumpCon.OnStartJumpAnimation ??= new EditorEvent<MotionClip?, MotionClip?>()).AddListener((_, _) =>
            {
                if (player) Sfx.Play(this, Sfx.Jump);
                SpawnOrShowVFXAtFeet(willSpawnJumpStartParticle, jumpStartParticle);
            });
            (jumpCon.OnCompleteJump ??= new EditorEvent<MotionClip?>()).AddListener(_ => SpawnOrShowVFXAtFeet(willSpawnJumpEndParticle, jumpEndParticle));
        }
    }

    private void SpawnOrShowVFXAtFeet(bool willSpawn, Transform? particle)
    {
        if (particle == null || particle.SceneObject.IsDestroyed) return;
        // A copy starts where the effect itself stands, at the root of the scene.
        Transform target = willSpawn ? Templates.Instance(particle.SceneObject, particle.Position, particle.Rotation).Transform : particle;
        if (legBottom != null) target.Position = legBottom.Position;
        target.Rotation = particle.Rotation;
        if (!target.SceneObject.ActiveInHierarchy) target.SceneObject.SetActive(true);
    }
}
