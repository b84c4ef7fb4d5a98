/*
 * Checks how a picked-up piece of gear chooses a bone, flies to it and is counted there, and how
 * it is refused or knocked off. Items are laid out of reach while the GearRig builds its level,
 * then Touch moves one into the runner and waits until it is collected, which runs the item's
 * FollowBone task. The result is read from several places that must agree: the bone held by the
 * item's detach handler, the per-layer counters of the bone, the total of the bone control and the
 * health on the HUD. Being collected is not yet being worn, so tests that look at the parent or
 * the final pose step the host further.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Items;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Items;

public class FollowBoneTests
{
    /// <summary>
    /// Far above and ahead of the runner, who stands at the origin, so that no item is picked up
    /// before a test touches it.
    /// </summary>
    private static readonly Vector3 Away = new(0, 50, 50);

    /// <summary>
    /// BoneInfo on the handler shows the bone the piece took, and null when it took none. An item
    /// made without a handler gives null here in spite of the null-forgiving mark.
    /// </summary>
    private static BoneItemDetouchHandler HandlerOf(GearRig rig, string name) => rig.Find(name).GetComponent<BoneItemDetouchHandler>()!;

    [Fact]
    public void A_second_piece_against_the_body_on_a_covered_bone_shrinks_away_uncounted()
    {
        using var rig = new GearRig((s, r) =>
        {
            // Both helmets are first-layer pieces with the head as their sole option, so the
            // second has nowhere else to go.
            r.Item(s, "Helmet", Away, 1, 0.1f, new BoneAssignInfo(r.Head));
            r.Item(s, "Helmet2", Away, 1, 0.1f, new BoneAssignInfo(r.Head));
        });
        rig.Touch("Helmet");
        rig.Touch("Helmet2");
        SceneObject second = rig.Find("Helmet2");

        Assert.Equal(1, rig.Bones.CollectedAmountOfItem);
        // X counts the first layer. It stays at 1, as do the total above and the health of a
        // single 0.1 piece below, so the refused helmet leaves no trace in the counters.
        Assert.Equal(1f, rig.Head.BoneItemLayerInfo.X);
        Assert.Null(HandlerOf(rig, "Helmet2").BoneInfo);
        Assert.Equal(0.1f, rig.Hud.PlayerCurrentHealth, 5);
        rig.Host.Step(12); // 0.2 s
        Assert.Equal(Vector3.Zero, second.Transform.LocalScale);
        Assert.False(second.ActiveSelf);
        Assert.Same(rig.Skeleton[HumanBone.Head], rig.Find("Helmet").Transform.Parent);
    }

    [Fact]
    public void Options_are_taken_in_order_of_preference_skipping_equipped_bones()
    {
        using var rig = new GearRig((s, r) =>
        {
            // Each glove prefers the left hand and offers the right as its second choice, so the
            // three together use up both and leave one over.
            foreach (string name in new[] { "Glove1", "Glove2", "Glove3" })
                r.Item(s, name, Away, 1, 0.1f, new BoneAssignInfo(r.LeftHand), new BoneAssignInfo(r.RightHand));
        });
        rig.Touch("Glove1");
        rig.Touch("Glove2");
        rig.Touch("Glove3");

        Assert.Same(rig.LeftHand, HandlerOf(rig, "Glove1").BoneInfo);
        Assert.Same(rig.RightHand, HandlerOf(rig, "Glove2").BoneInfo);
        // Both hands taken: back to the first choice, where a first-layer piece finds no room.
        Assert.Null(HandlerOf(rig, "Glove3").BoneInfo);
        Assert.Equal(2, rig.Bones.CollectedAmountOfItem);
    }

    [Fact]
    public void Repeated_outer_pieces_are_worn_with_a_fixed_offset_weighted_by_the_clamped_randomness()
    {
        // Carries just the designed numbers. Its bone is null because the rig that owns the chest
        // does not exist yet; Make copies the numbers into an option with the real bone.
        var designed = new BoneAssignInfo(null, new Vector3(0, 0.1f, 0.2f), new Vector3(0, 0, 30), new Vector3(1.2f));
        // Filled in by the callback while the rig's constructor builds the level, hence set by the
        // time the constructor returns.
        FollowBone first = null!, second = null!, third = null!;
        using var rig = new GearRig((s, r) =>
        {
            FollowBone Make(string name)
            {
                FollowBone task = r.Item(s, name, Away, 2, 0.05f, new BoneAssignInfo(r.Chest, designed.PositionData, designed.RotationData, designed.ScaleData));
                // The three components weigh position, rotation and scale in that order. Clamped
                // to 0..1, (2, -1, 0.5) becomes (1, 0, 0.5), which tries the upper limit, the
                // lower limit and a value between.
                task._Randomness = new Vector3(2, -1, 0.5f);
                return task;
            }
            first = Make("Pad1");
            second = Make("Pad2");
            third = Make("Pad3");
        });
        rig.Touch("Pad1");
        rig.Touch("Pad2");
        rig.Touch("Pad3");

        // Y counts the second layer. Unlike a first-layer piece, a repeated outer piece is
        // accepted on a covered bone, so the count reaches 3.
        Assert.Equal(3f, rig.Chest.BoneItemLayerInfo.Y);
        Assert.Equal(3, rig.Bones.CollectedAmountOfItem);
        Assert.Equal(designed.PositionData, first.positionData);
        // Weights (1, 0, 0.5): position moves, rotation stays, scale grows by half the factor.
        Vector3 expectedPosition = designed.PositionData + new Vector3(FollowBone.RepeatedPositionOffset);
        // Half the offset is added to 1.2 on each axis, as the scale weight is 0.5.
        Vector3 expectedScale = designed.ScaleData + new Vector3(0.5f * FollowBone.RepeatedScaleOffset);
        // Second and third expect the same values: the offset is measured from the design and does
        // not pile up with each further piece.
        foreach (FollowBone repeated in new[] { second, third })
        {
            Assert.Equal(expectedPosition, repeated.positionData);
            Assert.Equal(designed.RotationData, repeated.rotationData);
            Assert.Equal(expectedScale, repeated.scaleData);
        }
        // The pose settled at pickup is reached only after the flight, so the transform is
        // compared some steps later.
        rig.Host.Step(10);
        Assert.Equal(expectedPosition, rig.Find("Pad3").Transform.LocalPosition);
    }

    [Fact]
    public void An_item_already_at_its_bone_is_fixed_there_in_the_same_frame()
    {
        using var rig = new GearRig((s, r) => r.Item(s, "Plate", Away, 1, 0.1f, new BoneAssignInfo(r.Chest)));
        Pickable plate = rig.Find("Plate").GetComponent<Pickable>()!;
        // The chest bone is 1.3 above the runner's feet, inside the body capsule, so the plate is
        // touched at the very place it would fly to. No step follows the pickup, which is why the
        // parent must already be set.
        plate.Transform.Position = rig.Skeleton[HumanBone.Chest].Position;
        rig.Host.RunUntil(() => plate.Collected, 10);
        Assert.Same(rig.Skeleton[HumanBone.Chest], plate.Transform.Parent);
    }

    [Fact]
    public void An_item_knocked_off_in_flight_falls_where_it_is_and_never_reaches_the_body()
    {
        using var rig = new GearRig((s, r) => r.Item(s, "Helmet", Away, 1, 0.1f, new BoneAssignInfo(r.Head)));
        SceneObject helmet = rig.Find("Helmet");
        // Low inside the capsule, at 0.2, while the head is at 1.75. That leaves a flight of over
        // 1.5 units, so the helmet is collected but still on its way; the NotSame check below
        // confirms it.
        helmet.Transform.Position = rig.Player.Transform.Position + new Vector3(0, 0.2f, 0.3f);
        rig.Host.RunUntil(() => helmet.GetComponent<Pickable>()!.Collected, 10);
        Assert.NotSame(rig.Skeleton[HumanBone.Head], helmet.Transform.Parent);

        // The piece was counted at pickup and not on arrival, so knocking it off now has to take
        // it out of the counters and also stop the flight from attaching it later.
        HandlerOf(rig, "Helmet").ManageDetouchItem();
        rig.Host.Step(20);

        Assert.Null(helmet.Transform.Parent);
        Assert.Equal(0, rig.Bones.CollectedAmountOfItem);
        Assert.Equal(Vector3.Zero, rig.Head.BoneItemLayerInfo);
        Assert.False(rig.Bones.Bones.GetIsEquipedBone(rig.Head));
    }

    /// <summary>
    /// One fault per value. Some make the pickup impossible and others are worked around; the last
    /// argument of each data row says which, and the middle one is text the error must contain.
    /// </summary>
    public enum BadItem { NoOptions, UnregisteredBone, UnmappedBone, MissingBone, LayerZero, LayerFour, NoHandler, NoRenderer }

    [Theory]
    [InlineData(BadItem.NoOptions, "boneAssignInfoes", false)]
    [InlineData(BadItem.UnregisteredBone, "boneAssignInfoes[0]", false)]
    [InlineData(BadItem.UnmappedBone, "boneAssignInfoes[0]", false)]
    [InlineData(BadItem.MissingBone, "boneAssignInfoes[0]", true)]
    [InlineData(BadItem.LayerZero, "_ItemLayerNumber", true)]
    [InlineData(BadItem.LayerFour, "_ItemLayerNumber", true)]
    [InlineData(BadItem.NoHandler, "BoneItemDetouchHandler", false)]
    [InlineData(BadItem.NoRenderer, "renderer", false)]
    public void Bad_item_data_is_reported_by_item_and_setting_and_leaves_the_counters_consistent(BadItem bad, string field, bool worn)
    {
        using var rig = new GearRig((s, r) =>
        {
            // A good piece already worn on the chest, so that a bad one can be seen not to disturb it.
            r.Item(s, "Plate", Away, 1, 0.1f, new BoneAssignInfo(r.Chest));
            // A valid option, used where the fault lies elsewhere, so that nothing but the fault
            // under test can cause the error.
            BoneAssignInfo head = new(r.Head);
            switch (bad)
            {
                case BadItem.NoOptions: r.Item(s, "Bad", Away, 1, 0.1f); break;
                // The foot has no entry in the bone control at all, whereas the tail in the next
                // case has one but no object in the skeleton.
                case BadItem.UnregisteredBone: r.Item(s, "Bad", Away, 1, 0.1f, new BoneAssignInfo(r.Foot)); break;
                case BadItem.UnmappedBone: r.Item(s, "Bad", Away, 1, 0.1f, new BoneAssignInfo(r.Tail)); break;
                // The broken option comes first and a good one second, so the piece is expected to
                // pass over the first and end on the head.
                case BadItem.MissingBone: r.Item(s, "Bad", Away, 1, 0.1f, new BoneAssignInfo(null), head); break;
                // Layers run from 1 to 3; this and the next case sit just outside either end and
                // must still give a wearable piece.
                case BadItem.LayerZero: r.Item(s, "Bad", Away, 0, 0.1f, head); break;
                case BadItem.LayerFour: r.Item(s, "Bad", Away, 4, 0.1f, head); break;
                case BadItem.NoHandler: r.Item(s, "Bad", Away, 1, 0.1f, handler: false, renderer: true, head); break;
                case BadItem.NoRenderer: r.Item(s, "Bad", Away, 1, 0.1f, handler: true, renderer: false, head); break;
            }
        });
        rig.Touch("Plate");
        Pickable item = rig.Find("Bad").GetComponent<Pickable>()!;
        // Appended behind the FollowBone task, so its run count tells whether the pickup went on
        // past that task.
        var after = new RecordingTask();
        item.TasksOnEquip.Add(after);
        int equipped = 0;
        item.OnEquip += (_, _, _) => equipped++;

        rig.Touch("Bad");
        // Noted after the touch and compared after 30 steps, which would show a refused item that
        // flew or fell.
        Vector3 lay = item.Transform.Position;
        rig.Host.Step(30);

        List<string> errors = rig.Errors.ToList();
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains("'Bad'", e));
        Assert.Contains(errors, e => e.Contains(field));
        // A set-up the task cannot work with ends the pickup: one line, no later task, no pickup event, the item
        // where it lay; one it makes do with wears the piece and the pickup goes on.
        Assert.Equal(worn ? 1 : 0, after.Runs);
        Assert.Equal(worn ? 1 : 0, equipped);
        if (!worn)
        {
            Assert.Single(errors);
            Assert.True(item.SceneObject.ActiveSelf);
            Assert.Equal(lay, item.Transform.Position);
            Assert.Null(item.Transform.Parent);
        }
        // The plate counts as one; the bad piece adds one more only if it was worn.
        int expected = worn ? 2 : 1;
        Assert.Equal(expected, rig.Bones.CollectedAmountOfItem);
        // The bones' own counters must add up to the total, which would catch a piece counted in
        // one place and not in the other. Both pieces weigh 0.1, so health below is 0.2 or 0.1.
        Assert.Equal(expected, GearRig.Worn(rig.Head) + GearRig.Worn(rig.Chest) + GearRig.Worn(rig.Tail) + GearRig.Worn(rig.Foot));
        Assert.Equal(expected * 0.1f, rig.Hud.PlayerCurrentHealth, 5);
        Assert.Equal(worn, rig.Bones.Bones.GetIsEquipedBone(rig.Head));
        if (worn)
        {
            BoneItemDetouchHandler handler = HandlerOf(rig, "Bad");
            // An out-of-range layer has been brought into 1..3 on the handler too. Detaching
            // relies on this, since it must lower the same counter that the pickup raised.
            Assert.InRange(handler.ItemLayerNumber, 1, 3);
            handler.ManageDetouchItem();
            // The plate remains counted, so removing the bad piece undoes its own share and
            // nothing else.
            Assert.Equal(1, rig.Bones.CollectedAmountOfItem);
            Assert.Equal(Vector3.Zero, rig.Head.BoneItemLayerInfo);
        }
    }

    /// <summary>
    /// Stands in the task list as a later task and does nothing but count its calls.
    /// </summary>
    private sealed class RecordingTask : IPickableTask
    {
        public int Runs { get; private set; }

        public void OnEquip(IAbsorbable absorber, IPickable pickable) => Runs++;
    }
}
