using System.Collections;
using System.Numerics;
using GearRun.Engine;
using GearRun.Libs.Entities;

namespace GearRun.Game.Items;

/// <summary>
/// The pickup task that turns a collected item into worn armour: it picks one of the item's bones, decides the
/// layer, refuses a second piece against the body on a covered bone (that one shrinks away), gives repeated pieces
/// of a layer a fixed offset, flies the item to the bone at 25 units a second and fixes it there with its designed
/// pose. The item is counted by the bone control as soon as its flight starts.
/// <para>
/// Item data it cannot work with ends the pickup (<see cref="PickupSetupException"/>): one error line naming the
/// item and the setting, the item left where it lay, uncounted, the counters untouched. Data it can make do with (a
/// layer out of range, one unusable option among usable ones) is an error line and the piece is worn.
/// </para>
/// </summary>
[Storable]
public sealed class FollowBone : IPickableTask
{
    public const float FlightSpeed = 25f;
    public const float ScaleTime = 0.1f;
    public const float ShrinkTime = 0.15f;
    public const float HideAfterShrink = 0.17f;

    // Fixed offsets of a repeated piece in a layer, scaled by the clamped randomness weights.
    public const float RepeatedPositionOffset = -0.09998741f;
    public const float RepeatedRotationOffset = -9.685051f;
    public const float RepeatedScaleOffset = 0.023280814f;

    [Setting] internal int _ItemLayerNumber = 1;
    [Setting] internal Vector3 _Randomness;
    [Setting] internal List<BoneAssignInfo?> boneAssignInfoes = new();

    internal Vector3 positionData, rotationData, scaleData;
    private PickableRotate? pickableRotate;
    private PickableAnimation? _PickableAnimation;
    private Transform? pickableTr, targetTr;
    private int _TotalBoneInfoes;
    private BoneItemDetouchHandler? _BnItmDtchHndlrCmpnt;
    // Room for an item's few renderers from the start, so its pickup does not grow the list.
    private readonly List<Renderer> _MRenderers = new(4);

    public int ItemLayerNumber => _ItemLayerNumber;

    public void OnEquip(IAbsorbable absorber, IPickable pickable)
    {
        OrbEntity item = pickable.Entity;
        Log log = item.World.Log;

        _TotalBoneInfoes = boneAssignInfoes?.Count ?? 0;
        if (_TotalBoneInfoes == 0)
        {
            throw new PickupSetupException($"Item '{item.Name}': {nameof(FollowBone)}.{nameof(boneAssignInfoes)} is empty. There is no bone info. Set bone info for this pickable.");
        }

        PlayerBoneControl? control = absorber.Entity.GetComponentInChildren<PlayerBoneControl>();
        if (control == null || control.Bones == null)
        {
            throw new PickupSetupException($"Item '{item.Name}': BUG! Incorrect gameobject setup! The absorber '{absorber.Entity.Name}' has no {nameof(PlayerBoneControl)} with bones.");
        }

        _BnItmDtchHndlrCmpnt = item.GetComponent<BoneItemDetouchHandler>();
        if (_BnItmDtchHndlrCmpnt == null)
        {
            throw new PickupSetupException($"Item '{item.Name}': has no {nameof(BoneItemDetouchHandler)}; an item without one cannot be worn.");
        }
        _MRenderers.Clear();
        item.GetComponentsInChildren(_MRenderers);
        if (_MRenderers.Count == 0)
        {
            throw new PickupSetupException($"Item '{item.Name}': has no renderer; there would be nothing to see on the body.");
        }

        if (_ItemLayerNumber < 1 || _ItemLayerNumber > 3)
        {
            int clamped = Math.Clamp(_ItemLayerNumber, 1, 3);
            log.Error($"Item '{item.Name}': {nameof(FollowBone)}.{nameof(_ItemLayerNumber)} is {_ItemLayerNumber}, outside 1–3; it is worn in layer {clamped}.");
            _ItemLayerNumber = clamped;
        }
        _BnItmDtchHndlrCmpnt.ItemLayerNumber = _ItemLayerNumber;

        BoneAssignInfo? chosen = ChooseOption(control.Bones, item, out List<string>? unusable);
        if (chosen == null)
            throw new PickupSetupException($"Item '{item.Name}': no entry of {nameof(FollowBone)}.{nameof(boneAssignInfoes)} names a bone this character can wear items on ({unusable![0]}).");
        if (unusable != null)
            foreach (string problem in unusable) log.Error($"Item '{item.Name}': {problem}; the piece goes to another option.");
        ManagePlacingItem(control, pickable, chosen);
    }

    /// <summary>
    /// The only option, or the first whose bone is not yet equipped, or else the first. Options this character cannot
    /// use (no bone, a bone it does not register or has no transform for) are passed over and named in
    /// <paramref name="unusable"/>, made only when there is one.
    /// </summary>
    private BoneAssignInfo? ChooseOption(AllBoneData registry, OrbEntity item, out List<string>? unusable)
    {
        unusable = null;
        BoneAssignInfo? first = null;
        for (int i = 0; i < boneAssignInfoes.Count; i++)
        {
            BoneAssignInfo? option = boneAssignInfoes[i];
            if (Unusable(option, i, registry) is string problem)
            {
                (unusable ??= new List<string>()).Add(problem);
                continue;
            }
            first ??= option;
            if (!registry.GetIsEquipedBone(option!.Bone!)) return option;
        }
        return first;
    }

    private static string? Unusable(BoneAssignInfo? option, int index, AllBoneData registry)
    {
        if (option?.Bone == null) return $"{Place(index)} names no bone";
        if (!registry.Contains(option.Bone)) return $"{Place(index)} names bone '{option.Bone}', which the character does not register";
        if (registry.GetBoneTransform(option.Bone) == null)
            return $"{Place(index)}: BUG! No target transform is found! Did you setup the PlayerBoneControl correct? The character's animator maps no object to '{option.Bone.Bone}'";
        return null;
    }

    // Named only when something is wrong: a good option is judged on every pickup without building text.
    private static string Place(int index) => $"{nameof(FollowBone)}.{nameof(boneAssignInfoes)}[{index}]";

    private void ManagePlacingItem(PlayerBoneControl control, IPickable pickable, BoneAssignInfo option)
    {
        OrbEntity item = pickable.Entity;
        GameBoneInfo bone = option.Bone!;
        AllBoneData registry = control.Bones;
        pickableTr = pickable.PickableTransform ?? item.Transform;

        if (_ItemLayerNumber == 1 && registry.GetBoneItemLayerInfo(bone).X > 0f)
        {
            // The bone is already covered against the body: this piece has no place and shrinks away, uncounted.
            Tween.KillTarget(pickableTr);
            Tween.Scale(pickableTr, 0f, ShrinkTime);
            if (item.IsActiveAndEnabled) item.StartRoutine(HideAfter(item.SceneObject, HideAfterShrink));
            return;
        }

        BoneItemDetouchHandler handler = _BnItmDtchHndlrCmpnt!;
        handler.BoneInfo = bone;
        handler.BoneControl = control;
        registry.SetIsEquipedBone(true, bone);
        targetTr = registry.GetBoneTransform(bone)!;

        pickableRotate = item.GetComponent<PickableRotate>();
        if (pickableRotate != null) pickableRotate.Enabled = false;
        _PickableAnimation = item.GetComponent<PickableAnimation>();
        _PickableAnimation?.StopAnimation();
        MakeWorn(item, handler);

        positionData = option.PositionData;
        rotationData = option.RotationData;
        scaleData = option.ScaleData;
        CalculateRandomness(registry, bone);

        if (item.IsActiveAndEnabled) item.StartRoutine(FollowTarget(control, handler));
        control.AddBnItmDtchHndlr(handler);
    }

    /// <summary>A worn piece is a kinematic trigger on the worn layer: it rides the bone and pushes nothing.</summary>
    private static void MakeWorn(OrbEntity item, BoneItemDetouchHandler handler)
    {
        if (item.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.UseGravity = false;
            body.IsKinematic = true;
        }
        if (item.GetComponent<Collider>() is { } collider) collider.IsTrigger = true;
        BoneItemDetouchHandler.SetLayerDeep(item.Transform, handler.WornLayer);
    }

    private void CalculateRandomness(AllBoneData registry, GameBoneInfo bone)
    {
        Vector3 before = registry.GetBoneItemLayerInfo(bone);
        _ItemLayerNumber = Math.Clamp(_ItemLayerNumber, 1, 3);
        float countBefore;
        switch (_ItemLayerNumber)
        {
            case 1:
                countBefore = before.X;
                registry.SetBoneItemLayerInfo(new Vector3(1f, 0f, 0f), bone);
                break;
            case 2:
                countBefore = before.Y;
                registry.SetBoneItemLayerInfo(new Vector3(0f, 1f, 0f), bone);
                break;
            default:
                countBefore = before.Z;
                registry.SetBoneItemLayerInfo(new Vector3(0f, 0f, 1f), bone);
                break;
        }
        if (countBefore <= 0f) return;

        // Not a random draw: every repeated piece of a layer sits at the same offset from the designed pose.
        Vector3 weights = Vector3.Clamp(_Randomness, Vector3.Zero, Vector3.One);
        positionData += new Vector3(weights.X * RepeatedPositionOffset);
        rotationData += new Vector3(weights.Y * RepeatedRotationOffset);
        scaleData += new Vector3(weights.Z * RepeatedScaleOffset);
    }

    private IEnumerator FollowTarget(PlayerBoneControl control, BoneItemDetouchHandler handler)
    {
        Transform item = pickableTr!;
        Transform bone = targetTr!;
        World world = control.World;

        item.SetParent(control.Transform, keepWorldPose: true);
        Tween.KillTarget(item);
        Tween.Scale(item, scaleData, ScaleTime);

        while (true)
        {
            // Knocked off on the way: it falls where it is and never reaches the body.
            if (handler.CalledDetouch) yield break;
            Vector3 target = bone.Position;
            item.Position = MathX.MoveTowards(item.Position, target, FlightSpeed * world.Time.DeltaTime);
            if (item.Position == target) break;
            yield return null;
        }

        for (int i = 0; i < _MRenderers.Count; i++) _MRenderers[i].CastsShadows = true;
        item.SetParent(bone, keepWorldPose: true);
        item.LocalPosition = positionData;
        item.LocalRotation = Rotation.Euler(rotationData);
    }

    private static IEnumerator HideAfter(SceneObject item, float seconds)
    {
        yield return Wait.Seconds(seconds);
        item.SetActive(false);
    }
}
