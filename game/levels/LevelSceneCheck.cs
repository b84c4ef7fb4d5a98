using GearRun.Engine;
using GearRun.Game.Fight;
using GearRun.Game.Items;
using GearRun.Game.Movement;

namespace GearRun.Game.Levels;

/// <summary>
/// What a level scene must hold for its start to work: the game's start looks each of these up, and without one the
/// level would start with errors and end nowhere. The boot scene needs only the level manager. Each missing piece
/// is one problem of the scene file, naming the piece and the template or component that brings it.
/// </summary>
public sealed class LevelSceneCheck : ISceneCheck
{
    private static readonly (Type Component, string Missing)[] LevelNeeds =
    [
        (typeof(LevelManagerV2), "the level has no level manager: an object with a LevelManagerV2 component ({ \"name\": \"LevelManager\", \"components\": [{ \"type\": \"LevelManagerV2\" }] })"),
        (typeof(GameCamFollow), "the level has no camera: templates/level/Camera.template.json (a SceneCamera with GameCamFollow)"),
        (typeof(FXUIController), "the level has no HUD: templates/Hud.template.json (FXUIController declares the level won or lost)"),
        (typeof(LevelEndTriggerhandler), "the level has no level end: templates/fight/Arena.template.json (the LevelEndTriggerhandler past the finish)"),
        (typeof(EnemyController), "the level has no enemy to fight: templates/fight/Arena.template.json (its Enemy, with EnemyController)"),
    ];

    public const string NoPlayer = "the level has no player's runner: templates/Player.template.json (a RunnerCharacterControl with isPlayer and a LevelEndCharacterController on one object, a PlayerBoneControl under it)";

    public void Check(string file, Scene scene, List<ContentError> problems)
    {
        bool boot = scene.Name == LevelManagerV2.BootSceneName;
        var found = new HashSet<Type>();
        bool player = false;
        for (int i = 0; i < scene.RootCount; i++) Walk(scene.GetRoot(i), found, ref player);
        foreach (var (component, missing) in LevelNeeds)
        {
            if (boot && component != typeof(LevelManagerV2)) continue;
            if (!found.Contains(component)) problems.Add(new ContentError(file, "$", missing));
        }
        if (!boot && !(player && found.Contains(typeof(PlayerBoneControl)))) problems.Add(new ContentError(file, "$", NoPlayer));
    }

    private static void Walk(SceneObject o, HashSet<Type> found, ref bool player)
    {
        // What is switched off in the file does not start with the level.
        if (!o.ActiveSelf) return;
        for (int i = 0; i < o.ComponentCount; i++)
        {
            Component c = o.GetComponentAt(i);
            found.Add(c.GetType());
            if (c is RunnerCharacterControl { IsPlayer: true } && o.GetComponent<LevelEndCharacterController>() != null) player = true;
        }
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, found, ref player);
    }
}
