/*
 * Checks raycasts, sphere casts and overlap queries against a known row of colliders, along with
 * the recorded debug rays and the refresh of moved static colliders. Most tests call Scene, which
 * loads the row, steps once and returns the physics world to query. Expected distances follow from
 * the positions and sizes set there, so changing the row means working them out again. The last
 * test builds its own hierarchy instead, because it has to alter transforms after many idle steps.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Physics;

public class QueryTests
{
    // Along +x from the origin: a box on layer 0 at x = 2, a trigger sphere on layer 1 at x = 4, a lying capsule on
    // layer 2 at x = 6 (on a rigid body), all centred on y = 0.
    private static PhysicsWorld Scene(HeadlessHost host)
    {
        host.Load("Row", scene =>
        {
            // Along the x axis the box covers 1.5 to 2.5, the trigger 3.5 to 4.5 and the capsule
            // 5.5 to 6.5; the expected values below rest on these spans.
            PhysicsScene.Box(scene, "Box", new Vector3(2f, 0f, 0f), Vector3.One);
            PhysicsScene.Sphere(scene, "Trigger", new Vector3(4f, 0f, 0f), 0.5f, layer: 1).IsTrigger = true;
            var capsule = PhysicsScene.Capsule(scene, "Capsule", new Vector3(6f, 0f, 0f), 0.5f, 3f, layer: 2);
            capsule.Direction = Axis.Z;
            // There is no floor, so with gravity the capsule would drop away from y = 0.
            capsule.Body().UseGravity = false;
        });
        host.Step();
        return host.World.GetSystem<PhysicsWorld>();
    }

    /// <summary>
    /// Bit n of the mask admits layer n: 0b110 lets in the trigger and the capsule, -1 everything,
    /// 0 nothing. In this world Default finds triggers just as Include does.
    /// </summary>
    [Theory]
    [InlineData("ray", 0f, -1, TriggerFilter.Default, "Box,Trigger,Capsule")]
    [InlineData("ray", 0f, -1, TriggerFilter.Ignore, "Box,Capsule")]
    [InlineData("ray", 0f, 0b110, TriggerFilter.Include, "Trigger,Capsule")]
    [InlineData("ray", 0f, 0b100, TriggerFilter.Default, "Capsule")]
    [InlineData("ray", 0f, 0, TriggerFilter.Include, "")]
    [InlineData("ray", 4.5f, -1, TriggerFilter.Default, "Box,Trigger")] // the trigger's front is at 3.5
    [InlineData("sphere", 0f, -1, TriggerFilter.Ignore, "Box,Capsule")]
    [InlineData("sphere", 0f, 0b010, TriggerFilter.Include, "Trigger")]
    [InlineData("sphere", 0f, 0b010, TriggerFilter.Ignore, "")]
    public void Casts_honour_masks_and_the_trigger_filter(string kind, float maxDistance, int mask, TriggerFilter triggers, string expected)
    {
        using var host = PhysicsScene.Host();
        PhysicsWorld physics = Scene(host);
        var hits = new RayHit[8];
        // Zero in the rows stands for no limit. With 4.5 the ray from x = -1 ends at 3.5, exactly
        // on the trigger's front, which still counts as a hit.
        float reach = maxDistance > 0f ? maxDistance : float.PositiveInfinity;
        // The sphere passes 0.7 m off the axis: only its radius lets it touch.
        int count = kind == "ray"
            ? physics.RaycastAll(new Vector3(-1f, 0f, 0f), Vector3.UnitX, hits, reach, mask, triggers)
            : physics.SphereCastAll(new Vector3(-1f, 0.7f, 0f), 0.4f, Vector3.UnitX, hits, reach, mask, triggers);
        // Joining the names checks the order as well as the set: hits come nearest first.
        Assert.Equal(expected, string.Join(",", hits.Take(count).Select(h => h.Collider.Name)));

        bool any = kind == "ray"
            ? physics.Raycast(new Vector3(-1f, 0f, 0f), Vector3.UnitX, out RayHit nearest, reach, mask, triggers)
            : physics.SphereCast(new Vector3(-1f, 0.7f, 0f), 0.4f, Vector3.UnitX, out nearest, reach, mask, triggers);
        Assert.Equal(count > 0, any);
        // The single-hit query must agree with the first entry of the full list.
        if (any) Assert.Equal(hits[0], nearest);
    }

    [Fact]
    public void A_hit_reports_point_normal_distance_and_body()
    {
        using var host = PhysicsScene.Host();
        PhysicsWorld physics = Scene(host);
        Assert.True(physics.Raycast(new Vector3(-1f, 0.2f, 0f), Vector3.UnitX * 3f, out RayHit box)); // direction need not be unit
        Assert.Equal(new Vector3(1.5f, 0.2f, 0f), box.Point);
        Assert.Equal(-Vector3.UnitX, box.Normal);
        // From x = -1 to the face at 1.5 is 2.5 m; the direction's length of 3 does not scale the
        // distance.
        Assert.Equal(2.5f, box.Distance, 5);
        Assert.Null(box.Body);

        // At z = 1 the ray comes down over the centre of the capsule's end cap, so it meets the
        // top at y = 0.5 after 4.5 m with a normal straight up.
        Assert.True(physics.Raycast(new Vector3(6f, 5f, 1f), -Vector3.UnitY, out RayHit capsule));
        Assert.Equal("Capsule", capsule.Collider.Name);
        Assert.Equal(4.5f, capsule.Distance, 4);
        Assert.Equal(Vector3.UnitY, capsule.Normal);
        Assert.NotNull(capsule.Body);

        // A sphere cast reports where the sphere touches the surface, and how far its centre travelled.
        Assert.True(physics.SphereCast(new Vector3(-1f, 0f, 0f), 0.25f, Vector3.UnitX, out RayHit swept));
        // The centre stops one radius short of the face, at 1.25, which is 2.25 m from the start.
        Assert.Equal(2.25f, swept.Distance, 4);
        Assert.Equal(1.5f, swept.Point.X, 4);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_ignores_it_and_a_small_buffer_keeps_the_nearest()
    {
        using var host = PhysicsScene.Host();
        PhysicsWorld physics = Scene(host);
        var one = new RayHit[1];
        // The ray starts at the box's centre, so the box is left out. Trigger and capsule both lie
        // ahead, but one slot holds only the nearer, and the count is what was stored.
        Assert.Equal(1, physics.RaycastAll(new Vector3(2f, 0f, 0f), Vector3.UnitX, one));
        Assert.Equal("Trigger", one[0].Collider.Name);
        Assert.Equal(1, physics.RaycastAll(new Vector3(10f, 0f, 0f), -Vector3.UnitX, one));
        Assert.Equal("Capsule", one[0].Collider.Name);
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitY, out _));
        // A zero direction reports no hit.
        Assert.False(physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    /// <summary>
    /// A sphere of 1.2 at x = 3 covers 1.8 to 4.2 and so reaches box and trigger. The box rows
    /// probe the gap from 4.5 to 5.5: a half width of 0.45 fits inside, 0.6 touches both
    /// neighbours.
    /// </summary>
    [Theory]
    [InlineData("sphere", 2f, 1.2f, -1, TriggerFilter.Default, "Box")]
    [InlineData("sphere", 3f, 1.2f, -1, TriggerFilter.Default, "Box,Trigger")]
    [InlineData("sphere", 3f, 1.2f, -1, TriggerFilter.Ignore, "Box")]
    [InlineData("sphere", 5f, 1.2f, 0b110, TriggerFilter.Include, "Trigger,Capsule")]
    [InlineData("box", 5f, 0.45f, -1, TriggerFilter.Default, "")]
    [InlineData("box", 5f, 0.6f, -1, TriggerFilter.Default, "Trigger,Capsule")]
    public void Overlaps_honour_masks_and_the_trigger_filter(string kind, float x, float size, int mask, TriggerFilter triggers, string expected)
    {
        using var host = PhysicsScene.Host();
        PhysicsWorld physics = Scene(host);
        var found = new Collider[8];
        var center = new Vector3(x, 0f, 0f);
        int count = kind == "sphere"
            ? physics.OverlapSphere(center, size, found, mask, triggers)
            : physics.OverlapBox(center, new Vector3(size, 0.2f, 0.2f), Rotation.Euler(0f, 0f, 0f), found, mask, triggers);
        Assert.Equal(expected, string.Join(",", found.Take(count).Select(c => c.Name)));
    }

    [Fact]
    public void Rays_cast_this_frame_are_kept_for_the_overlay_until_the_frame_ends()
    {
        using var host = PhysicsScene.Host();
        PhysicsWorld physics = Scene(host);
        physics.Debug.RecordRays = true;
        physics.Raycast(new Vector3(-1f, 0f, 0f), Vector3.UnitX, out _, 10f);
        physics.Raycast(new Vector3(-1f, 5f, 0f), Vector3.UnitX, out _, 10f);
        Assert.Equal(2, physics.Debug.RayCount);
        // A ray that hits is recorded up to its hit at 2.5 m, one that misses with its full reach
        // of 10 m.
        Assert.Equal(new DebugRay(new Vector3(-1f, 0f, 0f), Vector3.UnitX, 2.5f, 0f, true), physics.Debug.GetRay(0));
        Assert.Equal(new DebugRay(new Vector3(-1f, 5f, 0f), Vector3.UnitX, 10f, 0f, false), physics.Debug.GetRay(1));
        host.Step();
        Assert.Equal(0, physics.Debug.RayCount);

        Assert.Equal(3, physics.ColliderCount);
        ColliderShape outline = Enumerable.Range(0, physics.ColliderCount).Select(physics.GetCollider).First(c => c.Name == "Capsule").Shape;
        Assert.Equal(ShapeKind.Capsule, outline.Kind);
        // The points are the centres of the end caps: half the height of 3 less the radius of 0.5
        // leaves 1 m either side along z.
        Assert.Equal(new Vector3(6f, 0f, -1f), outline.PointA);
        Assert.Equal(new Vector3(6f, 0f, 1f), outline.PointB);
    }

    [Theory]
    [InlineData("own position", 9.5f)]
    [InlineData("parent position", 9.5f)]
    [InlineData("grandparent scale", 3f)]
    [InlineData("new parent", 7.5f)]
    [InlineData("size", 1f)]
    public void A_static_collider_changed_after_idle_steps_is_found_where_it_is_next_step(string change, float distance)
    {
        using var host = PhysicsScene.Host();
        BoxCollider box = null!;
        SceneObject grandparent = null!, parent = null!, elsewhere = null!;
        host.Load("Idle", scene =>
        {
            grandparent = new SceneObject("Grandparent", scene);
            parent = new SceneObject("Parent", scene);
            parent.Transform.SetParent(grandparent.Transform);
            elsewhere = new SceneObject("Elsewhere", scene);
            elsewhere.Transform.Position = new Vector3(6f, 0f, 0f);
            box = PhysicsScene.Box(scene, "Box", new Vector3(2f, 0f, 0f), Vector3.One);
            box.Transform.SetParent(parent.Transform);
        });
        // Lets the collider sit unchanged for many steps, so the later change has to be noticed
        // after a long idle spell.
        host.Step(20);
        PhysicsWorld physics = host.World.GetSystem<PhysicsWorld>();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out RayHit before));
        Assert.Equal(1.5f, before.Distance, 3);

        switch (change)
        {
            case "own position": box.Transform.Position = new Vector3(10f, 0f, 0f); break;
            // The box keeps its offset of 2 from the parent, so it lands at 10 with its near face
            // at 9.5.
            case "parent position": parent.Transform.Position = new Vector3(8f, 0f, 0f); break;
            case "grandparent scale": grandparent.Transform.LocalScale = new Vector3(2f); break; // centre at 4, 2 m wide
            // The local offset of 2 is kept under the new parent at 6, which puts the near face at
            // 7.5.
            case "new parent": box.Transform.SetParent(elsewhere.Transform, keepWorldPose: false); break; // centre at 8
            default: box.Size = new Vector3(2f); break;
        }
        host.Step();
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitX, out RayHit after));
        Assert.Equal(distance, after.Distance, 3);
    }
}
