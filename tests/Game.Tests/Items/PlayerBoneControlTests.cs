/*
 * Checks the bookkeeping of worn gear: gain and loss counts, the words on the HUD, the shield
 * gauge, and what a hit in the fight knocks off. Gain skips pickup and flight by building bare
 * pieces and handing their handlers to the bone control. The tests then take pieces off, one by
 * one through the handler or in bulk through the bone control, and read the counters, the shield
 * and the HUD. Only the last test sends a real item through pickup.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Items;

namespace GearRun.Game.Tests.Items;

public class PlayerBoneControlTests
{
    /// <summary>Worn items handed straight to the registry: layer and weight are all it counts by.</summary>
    private static List<BoneItemDetouchHandler> Gain(GearRig rig, int count, int layer = 1, float weight = 0.02f)
    {
        var handlers = new List<BoneItemDetouchHandler>();
        for (int i = 0; i < count; i++)
        {
            // CollectCount does not go down on a loss, so the names stay distinct even after
            // pieces were knocked off.
            var o = new SceneObject($"Piece{rig.Bones.CollectCount}", rig.Host.Scene);
            o.Transform.SetParent(rig.Bones.Transform, keepWorldPose: false);
            o.AddComponent<RigidBody>().IsKinematic = true;
            o.AddComponent<BoxCollider>().IsTrigger = true;
            BoneItemDetouchHandler h = o.AddComponent<BoneItemDetouchHandler>().With("_ItemHealthWeight", weight);
            // Layer and bone control are set before the piece is handed in, because the registry
            // counts by layer and the handler needs the control to take itself out later. No bone
            // is assigned, so the layer counts of the bones stay out of these tests.
            h.ItemLayerNumber = layer;
            h.BoneControl = rig.Bones;
            rig.Bones.AddBnItmDtchHndlr(h);
            handlers.Add(h);
        }
        rig.Host.Step();
        return handlers;
    }

    /// <summary>
    /// Counts labels by the text they show now, not by how often a word was brought up.
    /// </summary>
    private static int PositiveWords(GearRig rig) => rig.Words.Count(w => w.Text is "Awesome!" or "Ooo Ya!" or "Hell Ya!");

    private static int NegativeWords(GearRig rig) => rig.Words.Count(w => w.Text is "O No!" or "Loosing!" or "Ouch!");

    [Fact]
    public void Every_tenth_gain_brings_a_word_and_the_strong_gesture_even_after_losses()
    {
        using var rig = new GearRig();
        List<BoneItemDetouchHandler> first = Gain(rig, 9);
        Assert.Equal(0, PositiveWords(rig));
        first[0].ManageDetouchItem();
        first[1].ManageDetouchItem();
        // The tenth gain comes with only eight pieces worn: 9 - 2 + 1. The word therefore has to
        // follow the total of gains, not the number worn.
        Gain(rig, 1);
        Assert.Equal(1, PositiveWords(rig));
        Assert.True(rig.Animation.IsPlayingStrongGestureAnim);
        Assert.Equal(10, rig.Bones.CollectCount);
        Assert.Equal(8, rig.Bones.CollectedAmountOfItem);
    }

    [Fact]
    public void Any_loss_empties_the_shield_gauge_and_gains_during_a_shield_do_not_fill_it()
    {
        using var rig = new GearRig(shieldCount: 5);
        List<BoneItemDetouchHandler> worn = Gain(rig, 4);
        Assert.Equal(4, rig.Bones.BoneCountForShieldActive);
        worn[0].ManageDetouchItem();
        Assert.Equal(0, rig.Bones.BoneCountForShieldActive);
        // Eight gains have been made by now, but the loss reset the gauge, so it stands at 4 of 5
        // and the shield stays off. The next gain reaches 5, which switches the shield on and
        // empties the gauge.
        Gain(rig, 4);
        Assert.False(rig.Shield.IsActiveShield);
        Gain(rig, 1);
        Assert.True(rig.Shield.IsActiveShield);
        Gain(rig, 3);
        Assert.Equal(0, rig.Bones.BoneCountForShieldActive);
    }

    [Fact]
    public void Losses_within_two_seconds_bring_one_negative_word()
    {
        using var rig = new GearRig();
        List<BoneItemDetouchHandler> worn = Gain(rig, 3);
        worn[0].ManageDetouchItem();
        worn[1].ManageDetouchItem();
        Assert.Equal(1, NegativeWords(rig));
        // 125 steps of 1/60 are about 2.08 seconds, just past the two seconds in which a further
        // loss stays silent.
        rig.Host.Step(125);
        worn[2].ManageDetouchItem();
        Assert.Equal(2, NegativeWords(rig));
    }

    [Fact]
    public void An_item_is_counted_once_however_often_it_is_handed_in_or_taken_out()
    {
        using var rig = new GearRig();
        BoneItemDetouchHandler h = Gain(rig, 1, weight: 0.1f)[0];
        // The piece is handed in twice and taken out three times, by both routes. A double count
        // would leave the worn count or the health away from 0.
        rig.Bones.AddBnItmDtchHndlr(h);
        Assert.Equal(1, rig.Bones.CollectedAmountOfItem);
        h.ManageDetouchItem();
        h.ManageDetouchItem();
        rig.Bones.RemoveBnItmDtchHndlr(h);
        Assert.Equal(0, rig.Bones.CollectedAmountOfItem);
        Assert.Equal(0f, rig.Hud.PlayerCurrentHealth, 5);
        Assert.Equal(1, rig.Bones.CollectCount);
    }

    [Theory]
    [InlineData(25, 10)]
    [InlineData(4, 4)]
    public void A_hit_in_the_fight_knocks_off_up_to_ten_items(int worn, int knocked)
    {
        using var rig = new GearRig();
        // 25 pieces give a health of 0.75, and the 15 left after the hit still give 0.45. Four
        // pieces give 0.12 and all of them go, which ends the level.
        Gain(rig, worn, weight: 0.03f);
        // Called before the hit, as in the other hit tests; CurrentAmountOfItem is then expected
        // to fall together with the number worn.
        rig.Bones.CalculateCurrentBoneCount();
        rig.Bones.DetouchBoneItems();
        Assert.Equal(worn - knocked, rig.Bones.CollectedAmountOfItem);
        Assert.Equal(worn - knocked, rig.Bones.CurrentAmountOfItem);
        Assert.Equal(worn == knocked, rig.Hud.IsGameOver); // all gone: the health fill is below 0.05
    }

    [Fact]
    public void A_hit_with_nothing_worn_loses_the_level_at_once()
    {
        using var rig = new GearRig();
        rig.Bones.CalculateCurrentBoneCount();
        rig.Bones.DetouchBoneItems();
        Assert.True(rig.Hud.IsGameOver);
    }

    [Fact]
    public void Outer_layers_are_knocked_off_before_anything_against_the_body()
    {
        using var rig = new GearRig();
        List<BoneItemDetouchHandler> inner = Gain(rig, 8, layer: 1, weight: 0.05f);
        List<BoneItemDetouchHandler> outer = Gain(rig, 4, layer: 2, weight: 0.05f);
        outer.AddRange(Gain(rig, 3, layer: 3, weight: 0.05f));
        rig.Bones.CalculateCurrentBoneCount();

        // Ten pieces go: the 4 + 3 outer ones first, then 3 of the 8 inner ones. The 5 left hold a
        // health of 0.25, so the level is not lost.
        rig.Bones.DetouchBoneItems();

        Assert.All(outer, h => Assert.True(h.CalledDetouch));
        Assert.Equal(3, inner.Count(h => h.CalledDetouch));
        Assert.Empty(rig.Bones.UpperWornItems);
        Assert.False(rig.Hud.IsGameOver);
    }

    [Fact]
    public void A_knocked_off_item_becomes_a_loose_body_that_falls_clear_of_the_runner_and_goes()
    {
        // Hung at height 50, out of the runner's reach until Touch fetches it.
        using var rig = new GearRig((s, r) => r.Item(s, "Helmet", new Vector3(0, 50, 50), 1, 0.2f, new BoneAssignInfo(r.Head)));
        rig.Touch("Helmet");
        // Touch leaves the helmet about 0.75 below the head, and the flight covers about 0.42 a
        // frame, so ten frames are ample to arrive.
        rig.Host.Step(10);
        SceneObject helmet = rig.Find("Helmet");
        BoneItemDetouchHandler handler = helmet.GetComponent<BoneItemDetouchHandler>()!;
        Vector3 runnerAt = rig.Player.Transform.Position;
        float height = helmet.Transform.Position.Y;

        handler.ManageDetouchItem();

        // Checked before any step: the change from worn piece to loose, solid body happens within
        // the call itself.
        Assert.Null(helmet.Transform.Parent);
        Assert.False(helmet.GetComponent<Collider>()!.IsTrigger);
        Assert.False(helmet.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(0, rig.Bones.CollectedAmountOfItem);
        Assert.Equal(0f, rig.Hud.PlayerCurrentHealth, 5);
        Assert.Equal(Vector3.Zero, rig.Head.BoneItemLayerInfo);
        rig.Host.Step(30);
        Assert.True(helmet.Transform.Position.Y < height - 0.5f, "it drops");
        Assert.Equal(runnerAt, rig.Player.Transform.Position); // falling through the runner does not shove it
        // Together with the 30 steps before, this gives the loose piece 3.5 seconds to be removed
        // from the scene.
        rig.Host.Step(180);
        Assert.True(helmet.IsDestroyed);
    }
}
