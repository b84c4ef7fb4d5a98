using GearRun.Engine;
using GearRun.Game.Movement;

namespace GearRun.Game.Levels;

/// <summary>
/// Ends a level without the fight: a key declares a win or a loss, and crossing the finish line declares a win.
/// It stands in for the level-end trigger and the obstacles until those arrive, so the continue and restart flow,
/// the stored counters and the scene loads can be played through.
/// </summary>
public sealed class DebugLevelEnd : Behaviour
{
    [Setting] private Key winKey = Key.W;
    [Setting] private Key loseKey = Key.L;

    /// <summary>Crossing this forward position declares the level won; 0 turns it off.</summary>
    [Setting] private float finishZ = 0f;

    private RunnerCharacterControl? _player;

    protected override void OnStart()
    {
        var runners = new List<RunnerCharacterControl>();
        World.FindAll(runners);
        foreach (RunnerCharacterControl runner in runners)
        {
            if (!runner.IsPlayer) continue;
            _player = runner;
            break;
        }
    }

    protected override void OnUpdate()
    {
        FXUIController? hud = FXUIController.Instance;
        if (hud == null || hud.IsLevelOver || hud.IsGameOver) return;

        if (World.Input.GetKeyDown(winKey) || (finishZ > 0f && _player != null && _player.Transform.Position.Z >= finishZ))
        {
            _player?.SetPhysicsMovementRestriction(false, ActivationRestrictionMode.RestrictForward);
            hud.DeclareLevelOver();
        }
        else if (World.Input.GetKeyDown(loseKey))
        {
            _player?.MakeDead();
            hud.DeclareGameOver(false);
        }
    }
}
