/*
 * Follows items through the whole pickup on a running level: touched by the runner, counted, flown
 * to the bone and fixed there. The first test checks each stage for a single helmet, with the
 * statistics and health expected at once, the pose on arrival and the power state slightly later.
 * The other two look closer at the delay of the power state and at the row of gains that switches
 * the shield on.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Character;
using GearRun.Game.Items;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Items;

public class RoadOfOneItemTests
{
    [Fact]
    public void An_item_on_the_track_flies_onto_its_bone_and_moves_every_counter()
    {
        // Holds the pose to compare with. The bone is null because the rig does not exist yet; the
        // callback builds the real option with the rig's head bone.
        var designed = new BoneAssignInfo(null, new Vector3(0, 0.2f, 0.05f), new Vector3(10, 0, 0), new Vector3(0.8f));
        using var rig = new GearRig((s, r) =>
            r.Item(s, "Helmet", new Vector3(0, 0.3f, 8), layer: 1, weight: 0.75f,
                new BoneAssignInfo(r.Head, designed.PositionData, designed.RotationData, designed.ScaleData)));
        SceneObject helmet = rig.Find("Helmet");
        Pickable pickable = helmet.GetComponent<Pickable>()!;
        BoneItemDetouchHandler handler = helmet.GetComponent<BoneItemDetouchHandler>()!;
        Transform head = rig.Skeleton[HumanBone.Head];

        rig.StartRunning();
        // Stops on the frame of the pickup, so the checks below see the helmet while it is still
        // in flight.
        rig.Host.RunUntil(() => pickable.Collected, 300, "the runner reaching the helmet");
        float pickedAt = rig.Host.World.Time.TimeSinceStart;

        // Taken: stats given, bone and layer chosen, counted at once, flying with the character.
        Assert.Equal(1, rig.Stat);
        Assert.Same(rig.Head, handler.BoneInfo);
        Assert.Equal(1, handler.ItemLayerNumber);
        Assert.Equal(new Vector3(1, 0, 0), rig.Head.BoneItemLayerInfo);
        Assert.True(rig.Bones.Bones.GetIsEquipedBone(rig.Head));
        Assert.Same(rig.Bones.Transform, helmet.Transform.Parent);
        Assert.Equal(1, rig.Bones.CollectedAmountOfItem);
        Assert.Equal(0.75f, rig.Hud.PlayerCurrentHealth, 5);
        Assert.Equal(0.75f, rig.Gauge.TargetFill, 5);
        Assert.Equal(PlayerPowerState.Low, rig.Animation.PowerState);

        // The flight closes in on the bone at 25 units a second, whatever the runner does.
        float step = FollowBone.FlightSpeed * rig.Host.Delta;
        float distance = Vector3.Distance(helmet.Transform.Position, head.Position);
        // One step is 25/60, about 0.42 units. Starting more than two steps away makes sure the
        // loop below sees real flight and does not pass without checking anything.
        Assert.True(distance > 2 * step, $"the helmet starts well away from the head, not {distance}");
        while (helmet.Transform.Parent != head)
        {
            rig.Host.Step();
            float now = Vector3.Distance(helmet.Transform.Position, head.Position);
            // Both positions are read after the same step, so the runner's own movement cancels
            // out. The frame of arrival is left out, because the last stretch may be shorter than
            // a full step.
            if (helmet.Transform.Parent != head) Assert.Equal(distance - step, now, 3);
            distance = now;
            Assert.True(rig.Host.World.Time.TimeSinceStart - pickedAt < 1f, "the flight ends");
        }

        // Arrived: fixed on the bone with its designed pose, casting a shadow.
        Assert.Equal(designed.PositionData, helmet.Transform.LocalPosition);
        // The dot product of two unit quaternions is 1 for equal rotations, which leaves room for
        // rounding.
        Assert.True(Quaternion.Dot(Rotation.Euler(designed.RotationData), helmet.Transform.LocalRotation) > 0.99999f);
        Assert.True(helmet.GetComponentInChildren<ModelRenderer>()!.CastsShadows);
        Assert.False(helmet.GetComponent<PickableRotate>()!.Enabled);
        // Scale is checked later than position and rotation, so it has ten frames to reach the
        // designed 0.8.
        rig.Host.Step(10);
        Assert.Equal(0.8f, helmet.Transform.LocalScale.X, 4);

        // By now (well past 0.1 s) the power state has followed the health fill.
        Assert.Equal(PlayerPowerState.High, rig.Animation.PowerState);
    }

    [Fact]
    public void A_power_state_is_judged_a_tenth_of_a_second_after_the_gain_not_before()
    {
        using var rig = new GearRig((s, r) => r.Item(s, "Plate", new Vector3(0, 50, 50), 1, 0.5f, new BoneAssignInfo(r.Chest)));
        rig.Touch("Plate");
        float pickedAt = rig.Host.World.Time.TimeSinceStart;
        // Stops after five frames, at about 0.083 seconds. The three steps below bring it to about
        // 0.133, so the two checks lie on either side of a tenth of a second.
        rig.Host.RunUntil(() => rig.Host.World.Time.TimeSinceStart - pickedAt >= 0.08f, 30);
        Assert.Equal(PlayerPowerState.Low, rig.Animation.PowerState);
        rig.Host.Step(3);
        Assert.Equal(PlayerPowerState.Mid, rig.Animation.PowerState);
    }

    [Fact]
    public void Forty_items_in_a_row_switch_the_shield_on()
    {
        using var rig = new GearRig((s, r) =>
        {
            // The pads stand 1.5 apart from z 6 to 64.5, at the height of the capsule's middle.
            // Forty of them is the rig's default shield count, and their weights add up to a
            // health of 0.8.
            for (int i = 0; i < 40; i++)
                r.Item(s, $"Pad{i}", new Vector3(0, 1, 6 + i * 1.5f), layer: 2, weight: 0.02f, new BoneAssignInfo(r.Chest));
        });
        Pickable thirtyNinth = rig.Find("Pad38").GetComponent<Pickable>()!;
        Pickable last = rig.Find("Pad39").GetComponent<Pickable>()!;

        rig.StartRunning();
        // The spacing leaves time to stop between the last two pads, so the gauge can be read at
        // 39 with the shield still off.
        rig.Host.RunUntil(() => thirtyNinth.Collected, 600, "39 pads taken");
        Assert.False(rig.Shield.IsActiveShield);
        Assert.Equal(39, rig.Bones.BoneCountForShieldActive);

        rig.Host.RunUntil(() => last.Collected, 60, "the 40th pad taken");
        Assert.True(rig.Shield.IsActiveShield);
        Assert.True(rig.Hud.IsActivateShield);
        // Switching the shield on empties the gauge only; the pieces stay worn and counted, in Y
        // because they are of layer 2.
        Assert.Equal(0, rig.Bones.BoneCountForShieldActive);
        Assert.Equal(40, rig.Bones.CollectedAmountOfItem);
        Assert.Equal(40f, rig.Chest.BoneItemLayerInfo.Y);
    }
}
