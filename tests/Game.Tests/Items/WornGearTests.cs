/*
 * Checks that worn gear behaves as part of the character. One test runs the same course with and
 * without 24 pieces and compares where the runner ends up, which would differ if their colliders
 * pushed it. Another moves a hand bone and expects the glove to follow within a frame. The last
 * applies a material swap and expects it to reach the body's own meshes but not the gear that
 * hangs on the same bone.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Items;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Items;

public class WornGearTests
{
    /// <summary>Dresses the runner in 24 pieces, knocks them all off unless <paramref name="keep"/>, then runs.</summary>
    private static Vector3 Run(bool keep)
    {
        const int pieces = 24;
        using var rig = new GearRig((s, r) =>
        {
            // Even numbers go to the chest and odd ones to the head, 12 each. At height 50 none is
            // picked up before Touch fetches it.
            for (int i = 0; i < pieces; i++)
                r.Item(s, $"Piece{i}", new Vector3(0, 50, 50 + i), 2, 0.01f, new BoneAssignInfo(i % 2 == 0 ? r.Chest : r.Head));
        });
        for (int i = 0; i < pieces; i++) rig.Touch($"Piece{i}");
        // Gives the last pieces time to finish their flight, so that the run starts with
        // everything on its bone.
        rig.Host.Step(20);
        Assert.Equal(pieces, rig.Bones.CollectedAmountOfItem);
        // The pieces come off only after all were picked up, so both variants share the same
        // pickups and differ only in what is worn during the run.
        if (!keep)
            for (int i = 0; i < pieces; i++) rig.Find($"Piece{i}").GetComponent<BoneItemDetouchHandler>()!.ManageDetouchItem();
        // Puts both variants on the same starting point, since the end positions are compared
        // directly.
        rig.Player.Transform.Position = Vector3.Zero;
        rig.StartRunning();
        rig.Host.Step(150);
        return rig.Player.Transform.Position;
    }

    [Fact]
    public void Worn_gear_rides_along_without_pushing_the_runner()
    {
        Vector3 bare = Run(keep: false);
        Vector3 dressed = Run(keep: true);
        Assert.True(bare.Z > 5f, $"the runner ran, to {bare}");
        Assert.Equal(bare.X, dressed.X, 3);
        Assert.Equal(bare.Y, dressed.Y, 3);
        Assert.Equal(bare.Z, dressed.Z, 3);
    }

    [Fact]
    public void Worn_gear_follows_its_bone_while_the_bone_moves()
    {
        using var rig = new GearRig((s, r) => r.Item(s, "Glove", new Vector3(0, 50, 50), 1, 0.1f, new BoneAssignInfo(r.RightHand, new Vector3(0.05f, 0, 0))));
        rig.Touch("Glove");
        rig.Host.Step(10);
        Transform hand = rig.Skeleton[HumanBone.RightHand];
        Transform glove = rig.Find("Glove").Transform;
        // Turned by 90 degrees about z, the hand's x axis points along y, so the glove's offset of
        // 0.05 has to turn with the bone as well as move with it.
        hand.LocalRotation = Rotation.Euler(0, 0, 90);
        hand.LocalPosition += new Vector3(0, 0.3f, 0);
        rig.Host.Step();
        Assert.True(Vector3.Distance(hand.TransformPoint(new Vector3(0.05f, 0, 0)), glove.Position) < 1e-4f);
    }

    [Fact]
    public void The_visual_swap_dresses_the_players_own_body_parts_and_leaves_worn_gear_alone()
    {
        var gold = new MaterialAsset { Name = "Gold" };
        ModelRenderer head = null!, hand = null!;
        using var rig = new GearRig((s, r) =>
        {
            r.Item(s, "HeadGuard", new Vector3(0, 50, 50), 1, 0.1f, new BoneAssignInfo(r.Head));
            // The skeleton is already filled when this callback runs, so the body's own meshes can
            // be hung on its bones.
            head = AddPart(r.Skeleton[HumanBone.Head], "HeadMesh");
            hand = AddPart(r.Skeleton[HumanBone.LeftHand], "LeftHandMesh");
        });
        rig.Touch("HeadGuard");
        rig.Host.Step(10);
        ModelRenderer guard = rig.Find("HeadGuard").GetComponentInChildren<ModelRenderer>()!;
        var swap = new ChangeVisualByName()
            .With("tryChangeOnAbsorbable", true)
            .With("visualsDescs", new List<BodyPartVisual?> { new BodyPartVisual().With("pName", "Head").With("mat", gold) });

        // The swap is not among the item's equip tasks, so it is called by hand with the entity
        // and the worn piece.
        swap.OnEquip(rig.Entity, rig.Find("HeadGuard").GetComponent<Pickable>()!);

        Assert.Same(gold, head.SharedMaterial);
        // "LeftHandMesh" does not contain "Head", so the hand keeps its missing material.
        Assert.Null(hand.SharedMaterial);
        Assert.Null(guard.SharedMaterial); // "HeadGuardMesh" matches, but it is the gear's, not the body's
    }

    private static ModelRenderer AddPart(Transform bone, string name)
    {
        var part = new SceneObject(name, bone.SceneObject.Scene);
        part.Transform.SetParent(bone, keepWorldPose: false);
        // No material is set, so SharedMaterial starts as null and an untouched part can be told
        // from a swapped one.
        return part.AddComponent<ModelRenderer>();
    }
}
