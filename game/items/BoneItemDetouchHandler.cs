using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Audio;

namespace GearRun.Game.Items;

/// <summary>
/// Carried by every wearable item: knows the item's layer, weight and bone once it is worn, and knocks it off the
/// body — the item becomes a free body that drops and tumbles, stops being counted, and goes a while later.
/// </summary>
public sealed class BoneItemDetouchHandler : Behaviour
{
    [Setting] private float _ItemHealthWeight;

    /// <summary>Spin, in degrees per second, that a knocked-off item tumbles with.</summary>
    [Setting] private float _TumbleSpeed = 240f;

    /// <summary>Seconds a knocked-off item lies around before it is removed.</summary>
    [Setting] private float _RemoveAfter = 3f;

    private RigidBody? _RBody;
    private Collider? _Coll;
    private PlayerBoneControl? _PlayerBoneControl;
    private bool _CalledDetouch;

    /// <summary>Layer 1, 2 or 3 the item occupies; written by the equip task.</summary>
    public int ItemLayerNumber = 1;

    /// <summary>The bone the item sits on; written by the equip task.</summary>
    public GameBoneInfo? BoneInfo;

    public float ItemHealthWeight => _ItemHealthWeight;

    public bool CalledDetouch => _CalledDetouch;

    /// <summary>Layer of a worn or flying item ("WornGear"): it must not meet the runner's body or other gear.</summary>
    public int WornLayer => GameLayers.Of(World).WornGear;

    /// <summary>The registry that counted this item; the one that knocks it off must count it down.</summary>
    public PlayerBoneControl? BoneControl
    {
        get => _PlayerBoneControl;
        set => _PlayerBoneControl = value;
    }

    protected override void OnStart()
    {
        _RBody = GetComponent<RigidBody>();
        _Coll = GetComponent<Collider>();
        // No search for the player's registry here: only the registry that counted the item (handed in with it
        // when it is worn) has anything to count down or free when it is knocked off.
    }

    /// <summary>Knocks this item off the body; a second call does nothing.</summary>
    public void ManageDetouchItem()
    {
        if (_CalledDetouch) return;
        _CalledDetouch = true;
        // Heard as each piece flies off; pieces knocked off together are one sound (the same effect plays at most
        // once a frame and three times at once).
        Sfx.Play(this, Sfx.KnockOff);

        Transform.SetParent(null, keepWorldPose: true);
        SceneObject.HideFlags |= HideFlags.HideInHierarchy;
        // "LooseGear": it lands on the track and on other loose gear, and passes through the runner.
        SetLayerDeep(Transform, GameLayers.Of(World).LooseGear);

        _RBody ??= GetComponent<RigidBody>();
        _Coll ??= GetComponent<Collider>();
        if (_Coll != null) _Coll.IsTrigger = false;
        if (_RBody != null)
        {
            _RBody.IsKinematic = false;
            _RBody.UseGravity = true;
            _RBody.Velocity = Vector3.Zero;
            _RBody.AngularVelocity = World.Random.OnUnitSphere * _TumbleSpeed;
        }
        else
        {
            World.Log.Error($"Item '{Name}': {nameof(BoneItemDetouchHandler)} needs a RigidBody on the item to fall off the body; it is removed instead.");
        }

        GameBoneInfo? bone = BoneInfo;
        if (bone != null)
        {
            switch (ItemLayerNumber)
            {
                case 1:
                    bone.BoneItemLayerInfo.X -= 1f;
                    _PlayerBoneControl?.Bones?.SetIsEquipedBone(false, bone);
                    break;
                case 2:
                    bone.BoneItemLayerInfo.Y -= 1f;
                    break;
                case 3:
                    bone.BoneItemLayerInfo.Z -= 1f;
                    break;
            }
        }
        _PlayerBoneControl?.RemoveBnItmDtchHndlr(this);

        if (_RBody == null) SceneObject.SetActive(false);
        else CallLater(nameof(RemoveLooseItem), _RemoveAfter);
    }

    private void RemoveLooseItem() => SceneObject.Destroy();

    /// <summary>Moves an object and all below it to a layer; a layer the settings lack (-1) moves nothing.</summary>
    internal static void SetLayerDeep(Transform root, int layer)
    {
        if (layer < 0) return;
        root.SceneObject.Layer = layer;
        for (int i = 0; i < root.ChildCount; i++) SetLayerDeep(root.GetChild(i), layer);
    }
}
