/*
 * Builds a small playable level in code for the gear tests and gives them ways to lay, find and
 * touch items. The constructor sets up tags and layer collisions, registers a boot scene and
 * Level1, loads the boot scene and steps until the level is running. BuildLevel fills the rig's
 * public fields as Level1 is built, and the caller's callback then adds items to the same scene.
 * The tag, stat and bone objects are shared by reference between the player, the bone control and
 * the items, so a test should use the rig's own instances. A test owns its rig and disposes of it,
 * which disposes of the host.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Character;
using GearRun.Game.Items;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Items;

/// <summary>
/// A level with a HUD, a flat track and a runner dressed for gear: a small skeleton (hips, chest, head, hands), the
/// player's entity with its tag and a gear stat, the strength gauge, the shield, the animation control and a bone
/// control on a child object. Items are made with <see cref="Item"/> and laid on the track (or anywhere).
/// </summary>
internal sealed class GearRig : IDisposable
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// The same instance goes into the player's tags and into the tags an item accepts, which is
    /// what lets the player pick the item up.
    /// </summary>
    public readonly OrbEntityTag PlayerTag = new() { Name = "Player" };
    public readonly OrbEntityTag GearTag = new() { Name = "Gear" };
    public readonly StatTag GearStat = new() { Name = "GearPieces" };
    /// <summary>
    /// Created with the rig, before any scene, so the callback can already name these bones in an
    /// item's options.
    /// </summary>
    public readonly GameBoneInfo Head = Bone(HumanBone.Head), Chest = Bone(HumanBone.Chest);
    public readonly GameBoneInfo LeftHand = Bone(HumanBone.LeftHand), RightHand = Bone(HumanBone.RightHand);

    /// <summary>Registered by the bone control, but the skeleton maps no object to it.</summary>
    public readonly GameBoneInfo Tail = Bone(HumanBone.Jaw);

    /// <summary>A bone the bone control does not register.</summary>
    public readonly GameBoneInfo Foot = Bone(HumanBone.LeftFoot);

    /// <summary>
    /// This and the fields below that start as null are assigned in BuildLevel, so they can be used
    /// once the constructor has returned, and in the callback, which runs after BuildLevel.
    /// </summary>
    public FXUIController Hud = null!;
    public UiImage PlayerBar = null!, ShieldFill = null!;
    public List<UiLabel> Words = new();
    public SceneObject Player = null!;
    public RunnerCharacterControl Runner = null!;
    public CharacterEntity Entity = null!;
    public PlayerBoneControl Bones = null!;
    public CharacterAnimationControl Animation = null!;
    public StrengthUI Gauge = null!;
    public Shield Shield = null!;
    /// <summary>
    /// Filled by Limb. Tests compare an item's parent with these transforms to see where it ended
    /// up.
    /// </summary>
    public readonly Dictionary<HumanBone, Transform> Skeleton = new();

    /// <summary>
    /// The callback runs inside the building of Level1, so its items start together with the level.
    /// shieldCount is the number of pieces needed for the shield, and delta is the length of one
    /// step, by default 1/60 s, so that 12 steps make 0.2 s.
    /// </summary>
    public GearRig(Action<Scene, GearRig>? extra = null, int shieldCount = 40, float delta = 1f / 60f)
    {
        PlayerTag.With("isPlayer", true);
        Host = new HeadlessHost(delta).WithGameLayers();
        // The gear layers of content/settings.json: pieces on the track, worn or flying, and knocked off.
        PhysicsSettings physics = Host.World.GetSystem<PhysicsWorld>().Settings;
        // Switches off collisions between the listed pairs. Gear with PlayerBody is not listed,
        // because that contact is the pickup; WornGear with PlayerBody is, so that pieces on the
        // body do not push against it.
        foreach (var (a, b) in new[]
                 {
                     ("Gear", "Gear"), ("Gear", "WornGear"), ("Gear", "LooseGear"), ("Gear", "Ground"), ("WornGear", "PlayerBody"),
                     ("WornGear", "WornGear"), ("WornGear", "Ground"), ("LooseGear", "PlayerBody"), ("LooseGear", "WornGear"),
                 })
            physics.SetLayersCollide(GameLayerNames.Layer(a), GameLayerNames.Layer(b), false);
        // The boot scene has index 0 and holds just the level manager; the level follows as index
        // 1.
        Host.World.Scenes.SetBuildList(
        [
            new CodeScene(LevelManagerV2.BootSceneName, s => new SceneObject("LevelManager", s).AddComponent<LevelManagerV2>()),
            new CodeScene("Level1", s =>
            {
                BuildLevel(s, shieldCount);
                extra?.Invoke(s, this);
            }),
        ]);
        Host.LoadBuildIndex(0);
        // A run from the boot scene switches the log off; these tests read what the level reports.
        Host.World.Log.Enabled = true;
        // After these steps Level1 is loaded and its components have started, so a test can touch
        // items at once.
        Host.Step(3);
    }

    private static GameBoneInfo Bone(HumanBone bone) => new() { Name = bone.ToString(), Bone = bone };

    /// <summary>
    /// Order matters here: the limbs must exist before they are mapped on the animator, the
    /// animator before the bone control receives it, and the widgets before the HUD does.
    /// </summary>
    private void BuildLevel(Scene s, int shieldCount)
    {
        var ground = new SceneObject("Ground", s) { Layer = GameLayerNames.Layer("Ground") };
        // The box is 1 high and centred at -0.5, so its top lies at 0, where the runner's feet
        // are. Centred at 100 and 400 long, it reaches from -100 to 300.
        ground.Transform.Position = new Vector3(0, -0.5f, 100);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 400);

        Player = new SceneObject("Player", s) { Layer = GameLayerNames.Layer("PlayerBody") };
        Player.Transform.Position = new Vector3(0, 0, 0);
        // Keeps the upright capsule from tipping over when it is touched.
        Player.AddComponent<RigidBody>().Constraints = BodyConstraints.FreezeRotation;
        var capsule = Player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        // Half the height above the feet, so the capsule spans 0 to 2 and encloses the hips, chest
        // and head bones.
        capsule.Center = new Vector3(0, 1, 0);

        var visual = Child(Player, "Visual");
        var animator = visual.AddComponent<BoneAnimator>();
        visual.AddComponent<GearRun.Libs.Animation.FAnimator>();
        // Positions are local and add up along the chain: hips at 1, chest at 1.3, head at 1.75,
        // with the hands level with the chest and 0.5 to either side.
        Transform hips = Limb(visual, "Hips", HumanBone.Hips, new Vector3(0, 1, 0));
        Transform chest = Limb(hips.SceneObject, "Chest", HumanBone.Chest, new Vector3(0, 0.3f, 0));
        Limb(chest.SceneObject, "Head", HumanBone.Head, new Vector3(0, 0.45f, 0));
        Limb(chest.SceneObject, "LeftHand", HumanBone.LeftHand, new Vector3(-0.5f, 0, 0));
        Limb(chest.SceneObject, "RightHand", HumanBone.RightHand, new Vector3(0.5f, 0, 0));
        // Bones are mapped by object name, so the limb names must be unique under the visual. The
        // jaw has no limb and stays unmapped, which is what makes Tail a bone without an object.
        foreach (var (bone, t) in Skeleton) animator.MapBone(bone, t.SceneObject.Name);

        // An empty mask leaves no layer to count as a side obstacle.
        Runner = Player.AddComponent<RunnerCharacterControl>().With("rotationGroup", visual.Transform).With("sideObstacleMask", (LayerSet)0);
        // The gear stat starts at 0 and each item adds 1, so Stat reads as the number of pickups
        // that were credited.
        Entity = Player.AddComponent<CharacterEntity>()
            .With("tags", new List<OrbEntityTag?> { PlayerTag })
            .With("store", new List<PickableStat?> { new(GearStat, 0) });
        Gauge = Player.AddComponent<StrengthUI>();
        var bubble = Child(Player, "ShieldBubble");
        Shield = Player.AddComponent<Shield>().With("_ShieldBox", bubble).With("_ShieldActivationTime", 5f);
        Animation = Player.AddComponent<CharacterAnimationControl>();

        var boneHolder = Child(Player, "Bones");
        var all = new AllBoneData();
        // Foot is left out on purpose of this list, which makes it the unregistered bone.
        foreach (GameBoneInfo info in new[] { Head, Chest, LeftHand, RightHand, Tail }) all.AllBones.Add(new BoneData(info));
        Bones = boneHolder.AddComponent<PlayerBoneControl>()
            .With("anim", animator)
            .With("bones", all)
            .With("_TotalBoneNeededForShieldActivation", shieldCount);

        var canvas = new SceneObject("Hud", s);
        canvas.AddComponent<UiCanvas>();
        T Widget<T>(string name) where T : Component, new()
        {
            var o = Child(canvas, name);
            o.AddComponent<UiRect>();
            return o.AddComponent<T>();
        }
        PlayerBar = Widget<UiImage>("PlayerBar");
        ShieldFill = Widget<UiImage>("ShieldFill");
        // The list outlives the scene, while the other fields are simply overwritten; without
        // clearing, a second build of Level1 would leave labels of the old one in it.
        Words.Clear();
        for (int i = 0; i < 4; i++) Words.Add(Widget<UiLabel>($"Word{i}"));
        var status = Widget<UiLabel>("Status");
        status.SceneObject.SetActive(false);
        Hud = canvas.AddComponent<FXUIController>()
            .With("_PlrHBarImg", PlayerBar)
            .With("_ShieldFillImg", ShieldFill)
            .With("_LevelEndStatusGO", status.SceneObject)
            .With("_LevelEndStatusTMP", status)
            .With("_ResposeTMP", Words);
    }

    /// <summary>
    /// Creates the limb and also records it in Skeleton, so a limb added through here is mapped by
    /// the loop in BuildLevel without further work.
    /// </summary>
    private Transform Limb(SceneObject parent, string name, HumanBone bone, Vector3 at)
    {
        var o = Child(parent, name);
        o.Transform.LocalPosition = at;
        Skeleton[bone] = o.Transform;
        return o.Transform;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent.Scene);
        // Not keeping the world pose puts the child at its parent's origin, wherever the parent
        // stands, so a local position set afterwards is a plain offset.
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        return o;
    }

    /// <summary>A wearable item: trigger, kinematic body, pickable for the player with a gear stat, detach handler, a mesh.</summary>
    public FollowBone Item(Scene s, string name, Vector3 at, int layer, float weight, params BoneAssignInfo?[] options)
        => Item(s, name, at, layer, weight, handler: true, renderer: true, options);

    /// <summary>
    /// The switches leave out the detach handler or the mesh to make a faulty item. Options are
    /// kept in the order given, which is their order of preference, and may be empty or hold a null
    /// bone.
    /// </summary>
    public FollowBone Item(Scene s, string name, Vector3 at, int layer, float weight, bool handler, bool renderer, params BoneAssignInfo?[] options)
    {
        var o = new SceneObject(name, s) { Layer = GameLayerNames.Layer("Gear") };
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        // Kinematic and without gravity, the item stays where it is laid; as a trigger it reports
        // the runner without blocking the way.
        body.IsKinematic = true;
        body.UseGravity = false;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f);
        // The layer is passed on unchecked so that a test can give one outside 1..3. The task is
        // returned to let the caller adjust it before the pickup and read its pose data
        // afterwards.
        var task = new FollowBone { _ItemLayerNumber = layer };
        task.boneAssignInfoes.AddRange(options);
        // Tasks are listed in running order, the equip animation ahead of the FollowBone task; a
        // task appended by a test comes after both.
        o.AddComponent<Pickable>()
            .With("tags", new List<OrbEntityTag?> { GearTag })
            .With("allowableTagsToInteract", new List<OrbEntityTag?> { PlayerTag })
            .With("statsToAdd", new List<PickableStat?> { new(GearStat, 1) })
            .With("tasksOnEquip", new List<IPickableTask?> { new PlayEquipAnimOnAbsorableAndThenPlayCurrent(), task });
        if (handler) o.AddComponent<BoneItemDetouchHandler>().With("_ItemHealthWeight", weight);
        o.AddComponent<PickableRotate>();
        if (renderer)
        {
            var mesh = Child(o, name + "Mesh");
            mesh.AddComponent<ModelRenderer>().CastsShadows = false;
        }
        return task;
    }

    /// <summary>Makes an item in the running level (after its scene was built); it starts on the next frame.</summary>
    public FollowBone Item(string name, Vector3 at, int layer, float weight, params BoneAssignInfo?[] options)
        => Item(Host.Scene, name, at, layer, weight, options);

    /// <summary>
    /// Inactive items are searched too, because a refused piece is switched off after shrinking and
    /// tests still look at it. The first item of that name is returned, so names should be unique;
    /// an unknown name throws.
    /// </summary>
    public SceneObject Find(string name)
    {
        var list = new List<Pickable>();
        Host.World.FindAll(list, includeInactive: true);
        foreach (Pickable p in list)
            if (p.Name == name) return p.SceneObject;
        throw new InvalidOperationException($"No item named {name}.");
    }

    /// <summary>Moves an item into the runner's body and steps until the physics has told it so.</summary>
    public Pickable Touch(string name)
    {
        Pickable item = Find(name).GetComponent<Pickable>()!;
        // One unit above the feet is the middle of the capsule, so the overlap is certain.
        // Collected is set by the pickup itself, and the flight to the bone may still be going on
        // when this returns.
        item.Transform.Position = Player.Transform.Position + new Vector3(0, 1, 0);
        Host.RunUntil(() => item.Collected, 10, name + " picked");
        return item;
    }

    public int Stat
    {
        get
        {
            Entity.GetCurrentValueFromStore(GearStat, out int value);
            return value;
        }
    }

    public void StartRunning()
    {
        // The tap is input for the next frame, so the step is needed for the runner to react to
        // it.
        Host.Tap(new Vector2(540, 1200));
        Host.Step();
    }

    /// <summary>Items of every layer on a bone, as the registry counts them.</summary>
    public static float Worn(GameBoneInfo bone) => bone.BoneItemLayerInfo.X + bone.BoneItemLayerInfo.Y + bone.BoneItemLayerInfo.Z;

    /// <summary>
    /// Evaluated anew at each enumeration, so it also shows errors logged later; copy it to a list
    /// to hold on to one moment.
    /// </summary>
    public IEnumerable<string> Errors => Host.LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose() => Host.Dispose();
}
