/*
 * Builds a complete fight level in code, so fight tests need no content files. The FightRig
 * constructor prepares the host, the preferences and the build list, loads the boot scene and
 * steps until the level is running and the gear is worn. BuildLevel runs for each level scene that
 * is loaded and refills the rig's fields, so tests should read them through the rig and not keep
 * them across a restart or continue. A typical test then calls ReachTheBattle, drives the fight
 * with TapEvery or Wait, and reads Hud, Parts or Problems.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Fight;
using GearRun.Game.Items;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Libs.Animation;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Fight;

/// <summary>What a fight level is made of; every test changes only what it is about.</summary>
internal sealed record FightSetup
{
    /// <summary>
    /// With the defaults, parts 0 to 21 are on layer 1 and parts 22 to 39 on layer 2.
    /// </summary>
    public int Parts { get; init; } = 40;

    /// <summary>How many of the parts are outer ones (layer 2); they are made after the layer-1 parts.</summary>
    public int UpperParts { get; init; } = 18;

    /// <summary>
    /// Thirty pieces of 0.025 give a total weight of 0.75.
    /// </summary>
    public int WornItems { get; init; } = 30;
    public float ItemWeight { get; init; } = 0.025f;
    /// <summary>
    /// When false, the level-end description is given null in place of the spot.
    /// </summary>
    public bool FightSpot { get; init; } = true;
    public bool Enemy { get; init; } = true;
    public bool BoneRegistry { get; init; } = true;

    /// <summary>The debug keys (W wins, L loses) switched on, as the host's --debug-keys does.</summary>
    public bool DebugKeys { get; init; }

    /// <summary>Both fighters' clip lists and hit clips left empty.</summary>
    public bool NoClips { get; init; }

    /// <summary>The enemy stands this high (on its ring); the designer's fight spot stays on the ground.</summary>
    public float EnemyHeight { get; init; } = 0.3f;
}

/// <summary>
/// A boot scene and two fight levels: a HUD wired as the real one (fight bars, tap box, status, buttons), a camera, a
/// runner carrying the fighter, the bone registry with worn gear, a level-end trigger at z 10 with the fight spot at
/// z 16 and the camera spot, and an enemy at z 17.2 covered with parts.
/// </summary>
internal sealed class FightRig : IDisposable
{
    public const float TriggerZ = 10f;
    public const float SpotZ = 16f;
    /// <summary>
    /// The enemy stands 1.2 m beyond the fight spot, so a fighter on the spot has it within a short
    /// step.
    /// </summary>
    public const float EnemyZ = 17.2f;

    public readonly HeadlessHost Host;
    /// <summary>
    /// Kept in memory and shared by all scenes of the rig, so progress stored in one level can be
    /// read after the next has loaded.
    /// </summary>
    public readonly Preferences Prefs = new(new MemoryPreferenceStore());
    public readonly FightSetup Setup;
    public readonly OrbEntityTag PlayerTag = new() { Name = "Player" };
    public readonly MotionClip Walk = Clip("Walk", 0.6f), Idle = Clip("FightIdle", 0.8f), Jab = Clip("Jab", 0.5f);
    public readonly MotionClip Hit = Clip("Hit", 0.5f), Win = Clip("Win", 1f), Injured = Clip("Injured", 1.4f), Lying = Clip("Lying", 2f);
    public readonly MotionClip EnemyIdle = Clip("EnemyIdle", 2f), Smash = Clip("Smash", 0.6f);

    /// <summary>
    /// These stay null until BuildLevel has run, and each later load replaces them.
    /// </summary>
    public FXUIController Hud = null!;
    public UiImage PlayerBar = null!, EnemyBar = null!;
    public UiButton Restart = null!, Continue = null!;
    public SceneObject TapBox = null!, Bars = null!, DebugHint = null!;
    public SceneObject Player = null!;
    public RunnerCharacterControl Runner = null!;
    public LevelEndCharacterController Fighter = null!;
    public FAnimator PlayerAnim = null!;
    /// <summary>
    /// Null when the setup leaves the registry out.
    /// </summary>
    public PlayerBoneControl? Bones;
    public readonly List<BoneItemDetouchHandler> Worn = new();
    public LevelEndTriggerhandler Trigger = null!;
    public Transform Spot = null!, CameraSpot = null!;
    public GameCamFollow Cam = null!;
    public EnemyController? Enemy;
    public FAnimator? EnemyAnim;
    public readonly List<EnemyBonePart> Parts = new();

    public FightRig(FightSetup? setup = null)
    {
        Setup = setup ?? new FightSetup();
        PlayerTag.With("isPlayer", true);
        Host = new HeadlessHost(preferences: Prefs).WithGameLayers();
        // Set before any scene is loaded, so the level's components meet the final setting when
        // they start.
        Host.World.GetSystem<DebugKeys>().Enabled = Setup.DebugKeys;
        PhysicsSettings physics = Host.World.GetSystem<PhysicsWorld>().Settings;
        // The gear layers of content/settings.json: worn pieces meet nothing, loose ones the ground and each other.
        foreach (var (a, b) in new[] { ("WornGear", "PlayerBody"), ("WornGear", "WornGear"), ("WornGear", "Ground"), ("LooseGear", "PlayerBody"), ("LooseGear", "WornGear") })
            physics.SetLayersCollide(GameLayerNames.Layer(a), GameLayerNames.Layer(b), false);
        // The names matter as well as the order: the boot scene must be at index 0, and continue
        // and restart are expected to land in Level2 and Level1. Both levels share one builder.
        Host.World.Scenes.SetBuildList(
        [
            new CodeScene(LevelManagerV2.BootSceneName, s => new SceneObject("LevelManager", s).AddComponent<LevelManagerV2>()),
            new CodeScene("Level1", BuildLevel),
            new CodeScene("Level2", BuildLevel),
        ]);
        // Loads only the boot scene by index; the level itself follows from the LevelManagerV2 in
        // it.
        Host.LoadBuildIndex(0);
        Host.World.Log.Enabled = true;
        // Past the enemy's count of its parts (0.1 s in) and the fighter's note of the enemy's height (0.2 s).
        Host.Step(14);
        // The registry counts gear handed to it once it has started.
        if (Bones != null) Wear(Setup.WornItems);
        // Lets the new gear live through one frame before a test touches it.
        Host.Step();
    }

    private static MotionClip Clip(string name, float length) => new() { Name = name, Length = length };

    /// <summary>
    /// Gives a new list on each call, so no two components share one. With NoClips it is empty, not
    /// null.
    /// </summary>
    private List<MotionClip?> List(params MotionClip[] clips) => Setup.NoClips ? new List<MotionClip?>() : [.. clips];

    private MotionClip? One(MotionClip clip) => Setup.NoClips ? null : clip;

    /// <summary>
    /// Called by the scene loader and not by tests. The fields are overwritten on each call, while
    /// Setup and the clips stay the same for the life of the rig.
    /// </summary>
    private void BuildLevel(Scene s)
    {
        // The lists outlive a scene, so without clearing they would still hold objects of the
        // level before. Gear is put on only by the constructor, so a reloaded level starts with
        // none unless the test calls Wear.
        Parts.Clear();
        Worn.Clear();
        var ground = new SceneObject("Ground", s) { Layer = GameLayerNames.Layer("Ground") };
        // The box is 1 m thick and centred at -0.5, which puts its top at y 0; at 80 m long it
        // reaches z 40, well past the enemy.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 80);

        Player = new SceneObject("Player", s) { Layer = GameLayerNames.Layer("PlayerBody") };
        // Keeps the capsule from tipping over when it is pushed.
        Player.AddComponent<RigidBody>().Constraints = BodyConstraints.FreezeRotation;
        var capsule = Player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        // Half of the 2 m height, so the capsule's bottom is at the player's origin and the feet
        // are at y 0.
        capsule.Center = new Vector3(0, 1, 0);
        SceneObject visual = Child(Player, "Visual");
        visual.AddComponent<BoneAnimator>();
        PlayerAnim = visual.AddComponent<FAnimator>();
        // The mask is empty, so no layer counts as a side obstacle.
        Runner = Player.AddComponent<RunnerCharacterControl>().With("rotationGroup", visual.Transform).With("sideObstacleMask", (LayerSet)0);
        Player.AddComponent<CharacterEntity>().With("tags", new List<OrbEntityTag?> { PlayerTag });
        Player.AddComponent<StrengthUI>();
        Player.AddComponent<Shield>().With("_ShieldBox", Child(Player, "ShieldBubble"));
        Fighter = Player.AddComponent<LevelEndCharacterController>()
            .With("_EntryClip", One(Walk))
            .With("_IdleClips", List(Idle))
            .With("_ActionClips", List(Jab))
            .With("_TakingHitClip", One(Hit))
            .With("_WinClips", List(Win))
            .With("_InjuredClips", List(Injured))
            .With("_IdleClipForInjuredLayDown", List(Lying));
        Bones = Setup.BoneRegistry ? Child(Player, "Bones").AddComponent<PlayerBoneControl>() : null;

        var camera = new SceneObject("Camera", s);
        camera.Transform.Position = new Vector3(0, 6, -10);
        camera.Transform.LookAt(new Vector3(0, 1, 4));
        camera.AddComponent<SceneCamera>();
        Cam = camera.AddComponent<GameCamFollow>();

        Spot = new SceneObject("FightSpot", s).Transform;
        Spot.Position = new Vector3(0, 0, SpotZ);
        CameraSpot = new SceneObject("CameraSpot", s).Transform;
        CameraSpot.Position = new Vector3(3, 4.4f, SpotZ - 6f);
        CameraSpot.Rotation = Rotation.Euler(22f, -27f, 0f);
        var end = new SceneObject("LevelEnd", s);
        // At 4 m high and centred at y 2 the volume starts at the ground; it spans x -5 to 5 and z
        // 9.5 to 10.5.
        end.Transform.Position = new Vector3(0, 2, TriggerZ);
        var volume = end.AddComponent<BoxCollider>();
        volume.Size = new Vector3(10, 4, 1);
        volume.IsTrigger = true;
        Trigger = end.AddComponent<LevelEndTriggerhandler>()
            .With("_LvlEndDsc", new LevelEndDescription(Setup.FightSpot ? Spot : null))
            .With("_LvlEndTargetTrCam", CameraSpot);

        // BuildEnemy fills these only when the setup asks for an enemy, so null is what a test
        // sees otherwise.
        Enemy = null;
        EnemyAnim = null;
        if (Setup.Enemy) BuildEnemy(s);
        BuildHud(s);
    }

    private void BuildEnemy(Scene s)
    {
        var enemy = new SceneObject("Enemy", s);
        enemy.Transform.Position = new Vector3(0, Setup.EnemyHeight, EnemyZ);
        // Turned round to look back down the track at the arriving player.
        enemy.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
        Enemy = enemy.AddComponent<EnemyController>()
            .With("_IdleClips", List(EnemyIdle))
            .With("_ActionClips", List(Smash))
            .With("_TakingHitClip", One(Hit))
            .With("_WinClips", List(Win))
            .With("_InjuredClips", List(Injured))
            .With("_IdleClipForInjuredLayDown", List(Lying));
        SceneObject visual = Child(enemy, "Visual");
        visual.AddComponent<BoneAnimator>();
        EnemyAnim = visual.AddComponent<FAnimator>();
        for (int i = 0; i < Setup.Parts; i++)
        {
            // Outer parts are the last ones made: with 40 parts and 18 outer ones, this is true
            // from i = 22.
            bool outer = i >= Setup.Parts - Setup.UpperParts;
            SceneObject part = Child(visual, $"Part{i}");
            part.Layer = GameLayerNames.Layer("WornGear");
            // Lays the parts out in rows of five. For i = 7 the column is 7 % 5 - 2 = 0 and the
            // row is 7 / 5 = 1 in whole numbers, giving x 0 and y 0.7. Outer parts sit 0.15 m
            // further forward than inner ones.
            part.Transform.LocalPosition = new Vector3((i % 5 - 2) * 0.3f, 0.4f + i / 5 * 0.3f, outer ? 0.3f : 0.15f);
            part.Transform.LocalScale = new Vector3(0.14f);
            var body = part.AddComponent<RigidBody>();
            // Held in place on the enemy: no gravity and no push moves a part while its body is
            // kinematic.
            body.IsKinematic = true;
            body.UseGravity = false;
            body.Mass = 0.3f;
            body.MaxAngularVelocity = 7f;
            part.AddComponent<BoxCollider>().IsTrigger = true;
            EnemyBonePart p = part.AddComponent<EnemyBonePart>();
            p._ItemLayerNumber = outer ? 2 : 1;
            Parts.Add(p);
        }
    }

    private void BuildHud(Scene s)
    {
        var canvas = new SceneObject("Hud", s);
        canvas.AddComponent<UiCanvas>();
        // Adds the UiRect before the widget itself, and hangs it on the canvas when no parent is
        // given.
        T Widget<T>(string name, SceneObject? parent = null) where T : Component, new()
        {
            SceneObject o = Child(parent ?? canvas, name);
            o.AddComponent<UiRect>();
            return o.AddComponent<T>();
        }
        Bars = Child(canvas, "FightBars");
        Bars.AddComponent<UiRect>();
        PlayerBar = Widget<UiImage>("PlayerBar", Bars);
        EnemyBar = Widget<UiImage>("EnemyBar", Bars);
        TapBox = Child(canvas, "TapTapBox");
        TapBox.AddComponent<UiRect>();
        UiImage finger = Widget<UiImage>("Finger", TapBox);
        var status = Widget<UiLabel>("Status");
        // The status and both buttons start hidden, so a test that finds one active knows the HUD
        // has shown it.
        status.SceneObject.SetActive(false);
        Restart = Widget<UiButton>("Restart");
        Restart.SceneObject.SetActive(false);
        Continue = Widget<UiButton>("Continue");
        Continue.SceneObject.SetActive(false);
        // Added after the widgets because its settings refer to them.
        Hud = canvas.AddComponent<FXUIController>()
            .With("_StrBarObj", Bars)
            .With("_PlrHBarImg", PlayerBar)
            .With("_EnmHBarImg", EnemyBar)
            .With("_TapTapBoxObj", TapBox)
            .With("_TapTapFingerImage", finger)
            .With("_LevelEndStatusGO", status.SceneObject)
            .With("_LevelEndStatusTMP", status)
            .With("_RestartButton", Restart)
            .With("_ContinueButton", Continue);
        DebugHint = Widget<UiLabel>("DebugHint").SceneObject;
        canvas.AddComponent<DebugLevelEnd>().With("hint", DebugHint);
    }

    /// <summary>
    /// The child keeps its local pose, so a new object sits exactly on its parent until it is
    /// moved.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent.Scene);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }

    /// <summary>Worn gear handed straight to the registry, as the equip task does once a piece is on its bone.</summary>
    public void Wear(int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Needs a registry, so it must not be called when BoneRegistry is off. Numbering by
            // Worn.Count keeps names distinct when a test adds more gear later.
            SceneObject o = Child(Bones!.SceneObject, $"Gear{Worn.Count}");
            o.Layer = GameLayerNames.Layer("WornGear");
            o.AddComponent<RigidBody>().IsKinematic = true;
            o.AddComponent<BoxCollider>().IsTrigger = true;
            BoneItemDetouchHandler h = o.AddComponent<BoneItemDetouchHandler>().With("_ItemHealthWeight", Setup.ItemWeight);
            // Set before registering, so the piece already knows its registry when it is added.
            h.BoneControl = Bones;
            Bones.AddBnItmDtchHndlr(h);
            Worn.Add(h);
        }
    }

    public float Now => Host.World.Time.TimeSinceStart;

    public void StartRunning()
    {
        // The first tap sets the runner going; the ten frames give it time to be under way.
        Tap();
        Host.Step(10);
    }

    /// <summary>Puts the runner into the level-end trigger and steps until it has fired.</summary>
    public void ReachTheEnd()
    {
        // Moves the runner straight there instead of running. It is placed 0.5 m off the centre
        // line but well inside the volume, so the fight does not start from a perfectly lined-up
        // position.
        Player.Transform.Position = new Vector3(0.5f, 0, TriggerZ);
        Host.RunUntil(() => Trigger.IsTriggerd, 10, "the level-end trigger");
    }

    /// <summary>From the trigger to the start of the battle.</summary>
    public void ReachTheBattle()
    {
        ReachTheEnd();
        // The limit of 300 leaves room for the walk from the trigger to the fight spot;
        // ReachTheEnd needs only 10.
        Host.RunUntil(() => Fighter.IsbattleStarted, 300, "the battle");
    }

    /// <summary>One press of the primary pointer, held for a frame.</summary>
    public void Tap() => Host.Tap(new Vector2(540, 1200));

    /// <summary>Taps every so many seconds until the level ends or the time runs out.</summary>
    public void TapEvery(float seconds, float forSeconds)
    {
        float until = Now + forSeconds;
        while (Now < until && !Hud.IsLevelOver && !Hud.IsGameOver)
        {
            // Fixed before the tap, so time spent in the tap itself counts towards the interval
            // and the taps do not drift apart. The interval still rounds up to whole frames.
            float next = Now + seconds;
            // The wait after the tap also stops on a result, so the method returns on the very
            // frame the level ends and callers can count steps from there.
            Tap();
            while (Now < next && !Hud.IsLevelOver && !Hud.IsGameOver) Host.Step();
        }
    }

    /// <summary>Steps until the level ends or the time runs out.</summary>
    public void Wait(float forSeconds)
    {
        // Reaching the limit is not a failure here, so the caller has to check the result itself.
        float until = Now + forSeconds;
        while (Now < until && !Hud.IsLevelOver && !Hud.IsGameOver) Host.Step();
    }

    /// <summary>
    /// Compares the straight-line distance, not each axis, and a distance equal to the limit
    /// passes.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float within = 0.001f)
        => Assert.True(Vector3.Distance(expected, actual) <= within, $"expected {expected}, was {actual}");

    /// <summary>
    /// Null for a missing animator, for one without a state and for a state that does not play a
    /// clip.
    /// </summary>
    public MotionClip? ClipOf(FAnimator? animator) => animator?.CurrentState is { IsClipType: true } s ? s.Clip?.Clip : null;

    /// <summary>
    /// Evaluated anew each time it is enumerated, so it also gives lines logged after the rig was
    /// built.
    /// </summary>
    public IEnumerable<LogLine> Problems => Host.LogLines.Where(l => l.Level is LogLevel.Warning or LogLevel.Error);

    public void Click(UiButton button)
    {
        Vector3 at = button.Rect.ScreenPosition;
        // The press and the release fall in different frames, so the UI sees the button go down
        // before it comes up. The two frames after it let the click's action, such as a scene
        // change, take place before the test reads on.
        Host.Press(new Vector2(at.X, at.Y));
        Host.Step();
        Host.Release();
        Host.Step(2);
    }

    public void Dispose() => Host.Dispose();
}
