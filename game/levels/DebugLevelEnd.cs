using GearRun.Engine;
using GearRun.Game.Movement;

namespace GearRun.Game.Levels;

/// <summary>
/// A debugging aid on the HUD: with the debug keys switched on (the host's --debug-keys), W declares a win and L a
/// loss, so the continue and restart flow, the stored counters and the scene loads can be tried without playing the
/// level through. Off by default: a level ends at its fight. Its hint is shown only while the keys work.
/// </summary>
public sealed class DebugLevelEnd : Behaviour
{
    /// <summary>Whether the keys work in this world; the host sets it from its command line before the first scene loads.</summary>
    private bool KeysEnabled => World.GetSystem<DebugKeys>().Enabled;

    [Setting] private Key winKey = Key.W;
    [Setting] private Key loseKey = Key.L;
    [Setting] private SceneObject? hint;

    private RunnerCharacterControl? _player;

    protected override void OnStart()
    {
        hint?.SetActive(KeysEnabled);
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
        if (!KeysEnabled) return;
        FXUIController? hud = FXUIController.Instance;
        if (hud == null || hud.IsLevelOver || hud.IsGameOver) return;

        if (World.Input.GetKeyDown(winKey))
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
