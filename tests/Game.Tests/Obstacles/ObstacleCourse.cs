/*
 * Sets up a playable course for obstacle tests. The constructor loads the scene, runs the caller's
 * build callback last, steps the host 10 frames and then starts recording game overs. A test goes
 * on with StartRunning and RunPast and reads the outcome from the public fields, GameOvers and the
 * log. Ground and Block make pieces for the track, and disposing the course disposes the host.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Character;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Game.Obstacles;
using GearRun.Libs.Animation;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Obstacles;

/// <summary>
/// A straight track with a level manager, a HUD, the follow camera and a player runner whose body is on the runner's
/// layer; the left half of the ground has a gap over a fall zone from z = 40 to 50. Obstacles are added by the test.
/// </summary>
internal sealed class ObstacleCourse : IDisposable
{
    /// <summary>
    /// These repeat positions written out in the constructor, so moving the gap means changing the
    /// ground pieces, the fall zone and these together.
    /// </summary>
    public const float GapStart = 40f, GapEnd = 50f;

    public readonly HeadlessHost Host = new HeadlessHost(delta: 1f / 60f).WithGameLayers();
    public RunnerCharacterControl Runner = null!;
    public RigidBody Body = null!;
    public FXUIController Hud = null!;
    public GameCamFollow Cam = null!;
    public CharacterAnimationControl Anim = null!;
    public readonly MotionClip FallClip = new() { Name = "Fall", Length = 1f, Loop = true };
    public readonly MotionClip PunchClip = new() { Name = "Punch", Length = 0.5f };
    public FAnimator Animator = null!;
    /// <summary>
    /// Gets one entry each time the game over event fires, so a test can check the cause and also
    /// that it came just once.
    /// </summary>
    public readonly List<string> GameOvers = new();

    public ObstacleCourse(Action<Scene>? build = null)
    {
        Host.Load("Course", scene =>
        {
            new SceneObject("LevelManager", scene).AddComponent<LevelManagerV2>();
            // A box 1 high centred at y = -0.5 has its top at 0. Along z the three pieces span -20
            // to 40, 40 to 50 and 50 to 200; the middle one covers x = 0 to 6, which leaves the
            // gap at x = -6 to 0.
            Ground(scene, "Ground", new Vector3(0, -0.5f, 10), new Vector3(12, 1, 60));
            Ground(scene, "RightOfGap", new Vector3(3, -0.5f, 45), new Vector3(6, 1, 10));
            Ground(scene, "AfterGap", new Vector3(0, -0.5f, 125), new Vector3(12, 1, 150));
            var fall = new SceneObject("FallZone", scene);
            // Centre -4 and height 4 put the zone between y = -6 and -2, so a runner on the road
            // at 0 is clear of it until it has dropped 2 units.
            fall.Transform.Position = new Vector3(-3, -4, 45);
            BoxCollider zone = fall.AddComponent<BoxCollider>();
            zone.IsTrigger = true;
            zone.Size = new Vector3(6, 4, 10);
            fall.AddComponent<FallTrigger>();

            var player = new SceneObject("Player", scene) { Layer = GameLayerNames.Layer("PlayerBody") };
            player.Transform.Position = new Vector3(0, 1, 0);
            Body = player.AddComponent<RigidBody>();
            Body.Constraints = BodyConstraints.FreezeRotation;
            var capsule = player.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 2f;
            player.AddComponent<CharacterEntity>();
            player.AddComponent<StrengthUI>();
            var bubble = new SceneObject("ShieldBubble", scene);
            bubble.Transform.SetParent(player.Transform, false);
            player.AddComponent<Shield>().With("_ShieldBox", bubble);
            var visual = new SceneObject("Visual", scene);
            visual.Transform.SetParent(player.Transform, false);
            visual.AddComponent<BoneAnimator>();
            Animator = visual.AddComponent<FAnimator>();
            // At 10 units a second and 1/60 s a step, a runner at full speed covers 10 units in 60
            // steps.
            Runner = player.AddComponent<RunnerCharacterControl>()
                .With("rotationGroup", visual.Transform)
                .With("sideObstacleMask", LayerSet.Only(GameLayerNames.Layer("Default")))
                .With("m_forwardSpeed", 10f)
                .With("idleToRunStartTime", 0.05f);
            Anim = player.AddComponent<CharacterAnimationControl>().With("_FallClip", FallClip).With("wallPunchClip", PunchClip);

            var camera = new SceneObject("Camera", scene);
            camera.Transform.Position = new Vector3(0, 6, -8);
            camera.Transform.LookAt(new Vector3(0, 1, 4));
            camera.AddComponent<SceneCamera>();
            Cam = camera.AddComponent<GameCamFollow>();

            var canvas = new SceneObject("Hud", scene);
            canvas.AddComponent<UiCanvas>();
            UiImage Image(string name)
            {
                var o = new SceneObject(name, scene);
                o.Transform.SetParent(canvas.Transform, false);
                o.AddComponent<UiRect>();
                return o.AddComponent<UiImage>();
            }
            UiImage coinBox = Image("CoinBox");
            UiImage flyingCoin = Image("FlyingCoin");
            flyingCoin.SceneObject.SetActive(false);
            Hud = canvas.AddComponent<FXUIController>()
                .With("_CoinCollectImg", coinBox)
                .With("_CoinCollectImgs", new List<UiImage> { flyingCoin });
            // The track, player, camera and HUD exist by now, so the callback can find them in the
            // scene.
            build?.Invoke(scene);
        });
        Host.World.Log.Enabled = true; // the level manager mutes the log; these tests read it
        Host.Step(10);
        // The new event replaces the HUD's own after the settling steps, so a game over during
        // those is not recorded. The cause is read from the HUD at the moment the event fires.
        Hud.OnGameOver = new EditorEvent();
        Hud.OnGameOver.AddListener(() => GameOvers.Add(Hud.IsFallenPlayer ? "fall" : "hit"));
    }

    public static void Ground(Scene scene, string name, Vector3 at, Vector3 size)
    {
        var ground = new SceneObject(name, scene) { Layer = GameLayerNames.Layer("Ground") };
        ground.Transform.Position = at;
        ground.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Sets the player's health fill (it starts empty).</summary>
    public void SetHealth(float fill) => Hud.ManagePlrHBar(fill - Hud.PlayerCurrentHealth);

    /// <summary>
    /// RunPast only steps the host and sends no input, so this has to come first to get the runner
    /// moving.
    /// </summary>
    public void StartRunning()
    {
        Host.Tap(new Vector2(500, 900));
        Host.Step();
    }

    /// <summary>Runs until the runner is past <paramref name="z"/> or a second and a half of game time has gone by.</summary>
    public void RunPast(float z, int maxFrames = 600)
    {
        // The default 600 steps are 10 s of game time. Running out of them raises nothing, so a
        // runner that died or got stuck has to be found by the caller's own checks.
        for (int i = 0; i < maxFrames && Runner.Transform.Position.Z < z; i++) Host.Step();
    }

    public bool ErrorLogged(string text) => Host.Capture.Contains(text, LogLevel.Error);

    /// <summary>A kinematic obstacle on the track: a body with a trigger box on a child, as the templates build them.</summary>
    public static Obstacle Block(Scene scene, string name, Vector3 at, Vector3 size, Action<SceneObject>? extra = null)
    {
        // The box is centred on the given point, so to stand on the road its y must be half its
        // height, such as 1 for a box 2 high. The extra callback runs before Obstacle is added, so
        // what it puts on the root is already there by then.
        var root = new SceneObject(name, scene);
        root.Transform.Position = at;
        RigidBody body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var part = new SceneObject("Part", scene);
        part.Transform.SetParent(root.Transform, false);
        BoxCollider box = part.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        extra?.Invoke(root);
        return root.AddComponent<Obstacle>()
            .With("_RBody", body)
            .With("_Colls", new List<Collider?> { box });
    }

    public void Dispose() => Host.Dispose();
}
