using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Items;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Items;

public class PickableMotionTests
{
    [Fact]
    public void A_hopping_item_hops_at_most_every_half_second_and_never_again_once_worn()
    {
        PickableAnimation hop = null!;
        using var rig = new GearRig((s, r) =>
        {
            r.Item(s, "Hopper", new Vector3(3, 1, 30), 2, 0.05f, new BoneAssignInfo(r.Chest));
            // The item was made last and its mesh is a child, so it is the last root of the scene.
            SceneObject item = s.GetRoot(s.RootCount - 1);
            // Switched off so that only the PickableAnimation added next moves the item.
            item.GetComponent<PickableRotate>()!.Enabled = false;
            hop = item.AddComponent<PickableAnimation>()
                .With("_ShouldJump", true).With("_JumpForce", 1f).With("_YPosToJump", 0.9f)
                .With("_ShouldRotate", true).With("_RotSpeed", new Vector3(0, 90, 0));
        });
        Transform item = hop.Transform;
        RigidBody body = item.SceneObject.GetComponent<RigidBody>()!;
        var hops = new List<float>();
        float lastSpeed = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            rig.Host.Step();
            // A hop sets the upward speed to the jump force; gravity only ever takes speed away. A weak hop is back down
            // within 0.2 s, so only the half-second rest keeps the hops apart.
            float speed = body.Velocity.Y;
            // The exact comparison works because a hop assigns the value 1 itself. Asking for a
            // lower speed in the frame before counts one hop once.
            if (speed == 1f && lastSpeed < 1f) hops.Add(rig.Host.World.Time.TimeSinceStart);
            lastSpeed = speed;
        }
        Assert.True(hops.Count >= 3, $"it hops ({hops.Count})");
        // 180 frames are three seconds, enough for several hops. The small tolerance absorbs
        // rounding in the summed time.
        for (int i = 1; i < hops.Count; i++) Assert.True(hops[i] - hops[i - 1] >= 0.5f - 1e-3f, "half a second apart at least");

        rig.Touch("Hopper");
        rig.Host.Step(60);
        Assert.True(hop.IsPicked);
        Assert.Same(rig.Skeleton[HumanBone.Chest], item.Parent);
        Assert.True(item.SceneObject.GetComponent<RigidBody>()!.IsKinematic);
        Vector3 worn = item.LocalPosition;
        // A hop or turn that was still active would show up in these 60 frames as a change of the
        // local position.
        rig.Host.Step(60);
        Assert.Equal(worn, item.LocalPosition);
    }

    [Fact]
    public void A_spinning_item_turns_only_while_seen_and_is_seen_at_the_angle_it_would_have_had()
    {
        using var host = new HeadlessHost().WithGameLayers();
        SceneObject item = null!;
        SceneCamera camera = null!;
        host.Load("Track", scene =>
        {
            camera = new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            item = new SceneObject("Item", scene);
            item.Transform.Position = new Vector3(0, 0, 10);
            item.AddComponent<PickableRotate>().With("speedY", 90f);
            var mesh = new SceneObject("Mesh", scene);
            mesh.Transform.SetParent(item.Transform, keepWorldPose: false);
            mesh.AddComponent<ModelRenderer>().UseShape(PrimitiveShape.Cube);
        });
        host.Step(30);
        float seenYaw = item.Transform.EulerAngles.Y;
        Assert.True(seenYaw > 0f, "it spins in view");

        // Turned away: the item keeps the pose it was last seen in.
        camera.Transform.Rotation = Rotation.Euler(0, 180, 0);
        host.Step(2);
        Quaternion away = item.Transform.Rotation;
        host.Step(30);
        Assert.Equal(away, item.Transform.Rotation);

        // Looked at again, it stands at the angle of a spin that never stopped.
        camera.Transform.Rotation = Quaternion.Identity;
        host.Step(2);
        float expected = 90f * host.World.Time.TimeSinceStart;
        float yaw = item.Transform.EulerAngles.Y;
        float off = MathF.Abs((yaw - expected % 360f + 540f) % 360f - 180f);
        Assert.True(off < 3.1f, $"at {yaw} degrees, {off} from a spin that never stopped ({expected % 360f})");
    }

    /// <summary>
    /// An item spawned during a frame (by game code, in its update) is culled in that frame's pass, before it starts:
    /// in view it turns from its very first update, and out of view it does not turn at all.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(-10f, false)]
    public void An_item_spawned_in_a_frame_turns_from_its_first_update_only_when_seen(float z, bool seen)
    {
        using var host = new HeadlessHost().WithGameLayers();
        UpdateCall spawner = null!;
        SceneObject item = null!;
        host.Load("Track", scene =>
        {
            new SceneObject("Camera", scene).AddComponent<SceneCamera>();
            spawner = new SceneObject("Spawner", scene).AddComponent<UpdateCall>();
        });
        host.Step();
        spawner.Do = () =>
        {
            // Built whole and then switched on, as a template is.
            item = new SceneObject("Item", spawner.SceneObject.Scene);
            item.SetActive(false);
            item.Transform.Position = new Vector3(0, 0, z);
            item.AddComponent<PickableRotate>().With("speedY", 90f);
            var mesh = new SceneObject("Mesh", item.Scene);
            mesh.Transform.SetParent(item.Transform, keepWorldPose: false);
            mesh.AddComponent<ModelRenderer>().UseShape(PrimitiveShape.Cube);
            item.SetActive(true);
        };
        host.Step();
        Quaternion spawned = item.Transform.Rotation;

        host.Step();
        Assert.Equal(seen, item.Transform.Rotation != spawned);
    }

    /// <summary>A tilted item (a coin stands on its edge) turns about the up axis and keeps its tilt exactly: posed as Rotation.Euler of its tilts and the spin would pose it, to the bit.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(30f, 45f, -20f)]
    [InlineData(-10f, 200f, 75f)]
    public void A_tilted_item_keeps_its_tilt_exactly_as_it_turns(float x, float y, float z)
    {
        using var host = new HeadlessHost().WithGameLayers();
        SceneObject item = null!, posed = null!;
        host.Load("Track", scene =>
        {
            item = new SceneObject("Item", scene);
            item.Transform.Rotation = Rotation.Euler(x, y, z);
            item.AddComponent<PickableRotate>().With("speedY", 200f);
            posed = new SceneObject("Posed", scene);
        });
        // The pose it starts from, read as it reads it.
        Vector3 start = item.Transform.EulerAngles;
        float spin = start.Y;
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step();
            spin += 200f * host.World.Time.DeltaTime;
            posed.Transform.Rotation = Rotation.Euler(start.X, spin, start.Z);
            Assert.Equal(posed.Transform.Rotation, item.Transform.Rotation);
        }
    }
}
