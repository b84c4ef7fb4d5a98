/*
 * Drives small physics scenes on a headless host and checks how rigid bodies come to rest, slide,
 * bounce, spin, sleep and wake. A test fills its scene in a Load callback or through a
 * PhysicsScene helper, which hands the bodies and colliders out in locals, then advances time with
 * Step or RunUntil and reads poses, velocities, sleep state and logged contact messages. Locals
 * set to null! hold their object only once the callback has run, so nothing may read them before
 * Load returns. The tests share no fields; each simulation gets a host of its own. Expected
 * numbers follow from the shapes: a unit box on the floor has its centre at 0.5.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Physics;

[Collection(RunsAloneCollection.Name)]
public class RigidBodyTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(0f, false)] // without sleeping the solver alone must hold it still
    [InlineData(25f, true)] // lands on an edge and tips over onto a face
    public void A_dropped_box_lands_and_rests_without_drift(float tiltDegrees, bool sleep)
    {
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        host.Load("Drop", scene =>
        {
            PhysicsScene.Floor(scene);
            var box = PhysicsScene.Box(scene, "Box", new Vector3(0.3f, 2f, -0.2f), Vector3.One);
            // With a tilt of 25 the box is turned by 25 and 12.5 degrees about two axes, so no
            // face is level when it lands. With 0 both angles vanish and it lands flat.
            box.Transform.Rotation = Rotation.Euler(tiltDegrees, 0f, tiltDegrees * 0.5f);
            body = box.Body();
        });
        // Set before the first step, so the box never gets to sleep: no finite time at rest
        // reaches infinity.
        if (!sleep) host.World.GetSystem<PhysicsWorld>().Settings.SleepTime = float.PositiveInfinity;

        host.Step(150);
        // The pose is taken after the landing, so the 1000 steps further down measure only
        // movement at rest and none of the fall.
        Vector3 landed = body.Position;
        Quaternion landedRotation = body.Rotation;
        // A unit box lying on a face has its centre half a side above the floor, which is 0.5 with
        // a centimetre either way.
        Assert.InRange(landed.Y, 0.49f, 0.51f);
        // The tipped box may end on a different face, so one of its three axes, pointing up or
        // down, has to be vertical. A dot product of 0.999 allows about 2.6 degrees of lean.
        Assert.True(MathF.Abs(Vector3.Dot(body.Transform.Up, Vector3.UnitY)) > 0.999f
                 || MathF.Abs(Vector3.Dot(body.Transform.Right, Vector3.UnitY)) > 0.999f
                 || MathF.Abs(Vector3.Dot(body.Transform.Forward, Vector3.UnitY)) > 0.999f, "the box rests on a face");

        host.Step(1000);
        Assert.True(Vector3.Distance(landed, body.Position) < 1e-3f, $"drifted from {landed} to {body.Position}");
        Assert.True(Rotation.Angle(landedRotation, body.Rotation) < 0.1f);
        // A box trembling on the spot could pass the two pose checks above, so its speed is
        // checked as well.
        Assert.True(body.Velocity.Length() < 0.02f);
    }

    /// <summary>
    /// push and twist are 0 or 1 and scale the impulses, so a row applies only the kind its
    /// constraint is about: the position rows push, the rotation rows twist and the last row does
    /// both.
    /// </summary>
    [Theory]
    [InlineData(BodyConstraints.FreezePositionX, 1f, 0f)]
    [InlineData(BodyConstraints.FreezePosition, 1f, 0f)]
    [InlineData(BodyConstraints.FreezeRotation, 0f, 1f)]
    [InlineData(BodyConstraints.FreezeRotationY, 0f, 1f)]
    [InlineData(BodyConstraints.FreezeAll, 1f, 1f)]
    public void Freeze_constraints_hold_under_impulses(BodyConstraints constraints, float push, float twist)
    {
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        host.Load("Frozen", scene =>
        {
            body = PhysicsScene.Box(scene, "Box", new Vector3(0f, 5f, 0f), Vector3.One).Body();
            body.UseGravity = false;
            body.Constraints = constraints;
        });
        Vector3 start = body.Position;
        Quaternion startRotation = body.Rotation;
        for (int i = 0; i < 20; i++)
        {
            body.AddForce(new Vector3(3f, 2f, 1f) * push, ForceMode.Impulse);
            body.AddForce(new Vector3(1f, 0f, 0f) * push, ForceMode.VelocityChange);
            body.AddTorque(new Vector3(0f, 4f, 0f) * twist, ForceMode.Impulse);
            // Pushing one unit out along X adds a torque of (1,0,0) × (0,0,5) = (0,-5,0) to the
            // direct 4 about Y. The two leave -1 a step, so a Y axis that was not held would still
            // gather spin.
            body.AddForceAtPosition(new Vector3(0f, 0f, 5f) * twist, body.Position + Vector3.UnitX, ForceMode.Impulse);
            host.Step();
        }
        Vector3 moved = body.Position - start;
        // Frozen axes are compared exactly, without a tolerance: even a rounding error that crept
        // into the position would be a failure.
        if (constraints.HasFlag(BodyConstraints.FreezePositionX)) Assert.Equal(0f, moved.X);
        if (constraints.HasFlag(BodyConstraints.FreezePositionY)) Assert.Equal(0f, moved.Y);
        if (constraints.HasFlag(BodyConstraints.FreezePositionZ)) Assert.Equal(0f, moved.Z);
        // Guards against a constraint that pins the whole body. It needs a push and a free Z axis,
        // so the rotation rows, whose push is 0, skip it.
        if (!constraints.HasFlag(BodyConstraints.FreezePositionZ) && push > 0f) Assert.True(moved.Z > 0.1f, "free axes still move");
        // The rotation must be untouched only when the complete FreezeRotation mask is set.
        // FreezeRotationY alone holds just part of that mask, so it is judged by the spin about Y
        // instead.
        if ((constraints & BodyConstraints.FreezeRotation) == BodyConstraints.FreezeRotation) Assert.Equal(startRotation, body.Rotation);
        if (constraints.HasFlag(BodyConstraints.FreezeRotationY)) Assert.True(MathF.Abs(body.AngularVelocity.Y) < 1e-6f);
    }

    /// <summary>
    /// A limit of 0 stands for no limit: that row has to reach 200 and skips the upper check. The
    /// row with 7 has to arrive at its limit and stay there, within a tenth of a percent.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f)]
    [InlineData(7f, 7f)]
    public void A_body_spins_no_faster_than_its_limit(float limit, float atLeast)
    {
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        host.Load("Spin", scene =>
        {
            body = PhysicsScene.Box(scene, "Chip", new Vector3(0f, 5f, 0f), new Vector3(0.15f)).Body();
            body.UseGravity = false;
            body.Mass = 0.3f;
            body.MaxAngularVelocity = limit;
        });
        host.Step();
        // A cube this small and light has an inertia of only 0.3 × 0.15² / 6 = 0.001125, so one
        // step of this torque is far more than either row needs.
        body.AddTorque(new Vector3(-50f, 0f, -50f));
        host.Step();
        float spin = body.AngularVelocity.Length();
        Assert.True(spin >= atLeast * 0.999f, $"spins at {spin}");
        if (limit > 0f) Assert.True(spin <= limit * 1.001f, $"spins at {spin}");
    }

    [Theory]
    [InlineData(DetectionMode.Continuous, false)]
    [InlineData(DetectionMode.ContinuousDynamic, false)]
    [InlineData(DetectionMode.ContinuousSpeculative, false)]
    [InlineData(DetectionMode.Discrete, true)] // shows the set-up would tunnel without looking ahead
    public void A_fast_small_sphere_stops_at_a_thin_wall_with_continuous_detection(DetectionMode mode, bool passes)
    {
        using var host = PhysicsScene.Host();
        RigidBody ball = null!;
        host.Load("Wall", scene =>
        {
            PhysicsScene.Box(scene, "Wall", Vector3.Zero, new Vector3(0.2f, 4f, 4f));
            ball = PhysicsScene.Sphere(scene, "Ball", new Vector3(-4.5f, 0.3f, 0.1f), 0.15f).Body();
            ball.UseGravity = false;
            ball.DetectionMode = mode;
            // At 40 a second the ball covers 0.8 in a step of 0.02 s. From -4.5 that takes it to
            // -0.5 after five steps and to 0.3 after six, while it overlaps the wall only within
            // 0.25 of the middle. Checks made just at the ends of steps therefore miss the wall,
            // so changing the start, speed or thickness can spoil the Discrete row.
            ball.Velocity = new Vector3(40f, 0f, 0f);
        });
        host.Step(30);
        Assert.Equal(passes, ball.Position.X > 0f);
        // Touching the wall puts the centre at -(0.1 + 0.15) = -0.25. The range leaves room for a
        // slight overlap on one side and a small rebound on the other.
        if (!passes) Assert.InRange(ball.Position.X, -0.5f, -0.2f);
    }

    [Theory]
    [InlineData(0f, 0f, true, false)]
    [InlineData(0.6f, 0f, false, false)]
    [InlineData(0.6f, 0f, false, true)] // the floor's friction changes while it slides
    public void Friction_stops_a_sliding_box(float friction, float bounce, bool keepsSliding, bool setLate)
    {
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        Collider floor = null!, box = null!;
        host.Load("Slide", scene =>
        {
            floor = PhysicsScene.Floor(scene);
            box = PhysicsScene.Box(scene, "Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
            box.Bounce = bounce;
            body = box.Body();
            // Both colliders are set, because the friction of a contact comes from the two
            // together; a floor left at its default would still brake the box in the frictionless
            // row.
            floor.Friction = box.Friction = setLate ? 0f : friction;
        });
        // The box gets a few steps to establish its contact with the floor before it is sent
        // sliding.
        host.Step(5);
        body.Velocity = new Vector3(0f, 0f, 3f);
        if (setLate)
        {
            host.Step(5);
            // Shows that the box was really free of friction, so that its stopping later can only
            // come from the change made while it slides.
            Assert.True(body.Velocity.Z > 2.9f, "slides freely at first");
            // The box itself stays at 0, so the average is (1.2 + 0) / 2 = 0.6, the same as in the
            // row that sets friction from the start.
            floor.Friction = 2f * friction; // contacts use the average
        }
        host.Step(100);
        // A single comparison serves both outcomes: a frictionless box keeps more than 2.5 of its
        // 3, the others must fall below that. The next check then asks that they have practically
        // stopped.
        Assert.Equal(keepsSliding, body.Velocity.Z > 2.5f);
        if (!keepsSliding) Assert.True(MathF.Abs(body.Velocity.Z) < 0.05f);
    }

    [Fact]
    public void A_bouncy_sphere_bounces_and_then_settles()
    {
        using var host = PhysicsScene.Host();
        RigidBody ball = null!;
        host.Load("Bounce", scene =>
        {
            PhysicsScene.Floor(scene);
            var sphere = PhysicsScene.Sphere(scene, "Ball", new Vector3(0f, 3f, 0f), 0.25f);
            sphere.Bounce = 0.7f;
            ball = sphere.Body();
        });
        float highestAfterFirstBounce = 0f;
        bool bounced = false;
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            // Height is recorded only from the first clear upward movement on; otherwise the
            // starting height of 3 would be taken for the top of the bounce.
            if (ball.Velocity.Y > 1f) bounced = true;
            if (bounced) highestAfterFirstBounce = MathF.Max(highestAfterFirstBounce, ball.Position.Y);
        }
        Assert.True(bounced);
        // The ball has to come up well clear of the floor, yet stay below the 3 it was dropped
        // from, as a bounce must not add energy.
        Assert.InRange(highestAfterFirstBounce, 1f, 2.9f);
        // At rest the centre sits one radius, 0.25, above the floor.
        Assert.InRange(ball.Position.Y, 0.24f, 0.26f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_dynamic_one()
    {
        using var host = PhysicsScene.Host();
        RigidBody pusher = null!, pushed = null!;
        host.Load("Push", scene =>
        {
            PhysicsScene.Floor(scene);
            pusher = PhysicsScene.Box(scene, "Pusher", new Vector3(-2f, 0.5f, 0f), Vector3.One).Body(kinematic: true);
            pushed = PhysicsScene.Box(scene, "Pushed", new Vector3(0f, 0.5f, 0f), Vector3.One).Body();
        });
        host.Step(30); // let the pushed box fall asleep first
        for (int i = 0; i < 100; i++)
        {
            // Only the transform is written; the test never gives the pusher a velocity. The body
            // has to work one out from the move, or the other box would be shoved aside without
            // being carried along.
            pusher.Transform.Position += new Vector3(0.04f, 0f, 0f);
            host.Step();
        }
        // Moving 0.04 in a step of 0.02 s makes 2 a second. The last argument is the number of
        // decimals compared.
        Assert.Equal(2f, pusher.Velocity.X, 2);
        // The pusher ends at -2 + 100 × 0.04 = 2. Two unit boxes that touch have centres 1 apart,
        // so 0.95 lets them overlap by at most 0.05.
        Assert.True(pushed.Position.X > pusher.Position.X + 0.95f, "pushed ahead of the pusher");
        Assert.True(pushed.Position.X > 1.5f);
    }

    [Fact]
    public void The_same_scene_stepped_twice_gives_identical_poses()
    {
        // The lists are compared entry by entry, so a contact message that comes in a different
        // order fails the test just as a different pose does.
        Assert.Equal(Run(), Run());

        static List<string> Run()
        {
            using var host = PhysicsScene.Host();
            var bodies = new List<RigidBody>();
            var log = new List<string>();
            host.Load("Pile", scene =>
            {
                // The floor's messages go into the same list as the final poses, which brings the
                // course of the simulation into the comparison and not only its end.
                PhysicsScene.Floor(scene).Log().OnMessage = (_, line) => log.Add(line);
                for (int i = 0; i < 24; i++)
                {
                    // Three columns only 0.4 apart and narrower than the shapes make them land on
                    // one another, which gives the solver a tangled pile. Everything derives from
                    // i, without random numbers, so both runs start alike.
                    var at = new Vector3((i % 3) * 0.4f - 0.4f, 1f + i * 0.7f, (i % 2) * 0.3f);
                    Collider c = (i % 3) switch
                    {
                        0 => PhysicsScene.Box(scene, $"B{i}", at, new Vector3(0.6f, 0.4f, 0.5f)),
                        1 => PhysicsScene.Sphere(scene, $"S{i}", at, 0.3f),
                        _ => PhysicsScene.Capsule(scene, $"C{i}", at, 0.2f, 0.9f),
                    };
                    c.Transform.Rotation = Rotation.Euler(i * 13f, i * 7f, i * 3f);
                    bodies.Add(c.Body());
                }
            });
            host.Step(300);
            foreach (RigidBody b in bodies)
            {
                Assert.InRange(b.Position.Y, 0.1f, 4f); // settled on the floor or the pile, none fell through
                Assert.True(b.Velocity.Length() < 2f, $"{b.Name} still flies at {b.Velocity}"); // rolling is fine, flying off is not
            }
            // The R format writes a float so that it reads back as the same value, so positions
            // that differ in their last bit give different text.
            foreach (RigidBody b in bodies) log.Add($"{b.Name} {b.Position.X:R} {b.Position.Y:R} {b.Position.Z:R} {b.Rotation}");
            return log;
        }
    }

    // The fight's parts in small: more boxes land at once than the solver's contact table starts with, and come to
    // rest. Its room was made as the boxes were put on their bodies.
    [Fact]
    public void A_crowd_landing_at_once_and_coming_to_rest_allocates_nothing_in_the_steps()
    {
        using var host = PhysicsScene.Host();
        var bodies = new List<RigidBody>();
        host.Load("Crowd", scene =>
        {
            PhysicsScene.Floor(scene);
            // Ten columns by seven rows, 3 apart, keep the unit boxes from touching each other.
            // They start at the same height, with 0.3 of air below them, and so reach the floor
            // together.
            for (int i = 0; i < 70; i++)
                bodies.Add(PhysicsScene.Box(scene, $"Box{i}", new Vector3(-15f + 3f * (i % 10), 0.8f, -9f + 3f * (i / 10)), Vector3.One).Body());
        });
        // The first step runs before the count starts, so set-up done once for a new scene is not
        // charged to the steps measured.
        host.Step();
        // Made ahead of the count, because creating the delegate inside it would itself allocate.
        Predicate<RigidBody> asleep = b => b.IsSleeping;
        // This counter covers the current thread only, so what the test runner does on other
        // threads does not disturb the result.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200 && !bodies.TrueForAll(asleep); i++) host.Step();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // The loop also ends after 200 steps with boxes still awake; this tells the two endings
        // apart. It stands after the second reading so that asserting adds nothing to the count.
        Assert.True(bodies.TrueForAll(asleep), "the crowd comes to rest");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_sleeping_body_keeps_its_contacts_and_wakes_when_hit_or_when_its_ground_goes()
    {
        using var host = PhysicsScene.Host();
        (Collider floor, RigidBody resting, MessageLog log) = PhysicsScene.SleepingBoxOnFloor(host);
        // Read while the box is already asleep: ten more steps must bring exactly ten more
        // messages, one a step, although nothing moves.
        int persists = log.Count("persist:Floor");
        host.Step(10);
        Assert.Equal(persists + 10, log.Count("persist:Floor"));

        var dropped = new SceneObject("Dropped", host.Scene);
        dropped.Transform.Position = new Vector3(0.3f, 3f, 0f);
        dropped.AddComponent<BoxCollider>();
        dropped.AddComponent<RigidBody>();
        host.RunUntil(() => !resting.IsSleeping, 100, "the falling box to wake the resting one");
        // One landing gives one begin; waking the resting box must not announce the same contact
        // again.
        Assert.Equal(1, log.Count("begin:Dropped"));

        host.Step(100);
        Assert.True(resting.IsSleeping, "a settled stack sleeps");
        Assert.True(dropped.GetComponent<RigidBody>()!.IsSleeping);
        floor.Transform.Position += new Vector3(0f, -1f, 0f); // static colliders follow their transforms
        host.Step(60);
        // The floor went down by 1 and the box has to wake and follow it, so its centre goes from
        // 0.5 to -0.5.
        Assert.InRange(resting.Position.Y, -0.52f, -0.48f);
        host.Step(100);
        floor.Enabled = false;
        // No step is run in between: disabling the floor must wake the box by itself, at once.
        Assert.False(resting.IsSleeping);
        host.Step(30);
        Assert.True(resting.Position.Y < 0f, "falls once the floor is gone");
    }

    [Fact]
    public void A_sleeping_body_still_meets_what_lands_on_it_after_another_body_goes_away()
    {
        // Bodies are kept in a table that closes gaps: removing the first moves the last into its place, and what the
        // world remembers of the sleeping one it moved must follow.
        using var host = PhysicsScene.Host();
        RigidBody first = null!, sleeper = null!;
        host.Load("Two boxes", scene =>
        {
            PhysicsScene.Floor(scene);
            // The order matters: First goes in before Sleeper, so Sleeper is the last body and the
            // one moved when First leaves the table.
            first = PhysicsScene.Box(scene, "First", new Vector3(-3f, 0.5f, 0f), Vector3.One).Body();
            sleeper = PhysicsScene.Box(scene, "Sleeper", new Vector3(3f, 0.5f, 0f), Vector3.One).Body();
        });
        host.Step(100);
        Assert.True(sleeper.IsSleeping);
        first.Enabled = false;
        host.Step(5);
        Assert.True(sleeper.IsSleeping, "a body going away elsewhere wakes nothing");

        RigidBody dropped = PhysicsScene.Box(host.Scene, "Dropped", new Vector3(3f, 3f, 0f), Vector3.One).Body();
        host.RunUntil(() => !sleeper.IsSleeping, 100, "the falling box to wake the one it lands on");
        host.Step(150);
        // On top of the sleeper, whose centre is at 0.5, a second unit box rests at 1.5.
        Assert.InRange(dropped.Position.Y, 1.45f, 1.55f);
        Assert.InRange(sleeper.Position.Y, 0.45f, 0.55f);
        Assert.True(dropped.IsSleeping && sleeper.IsSleeping, "the stack settles again");
    }

    [Theory]
    [InlineData(true)] // the floor moves to a layer that does not collide with the box
    [InlineData(false)] // the collision matrix stops the two layers colliding
    public void A_sleeping_body_falls_once_its_ground_stops_colliding_with_it(bool floorChangesLayer)
    {
        using var host = PhysicsScene.Host();
        (Collider floor, RigidBody box, MessageLog log) = PhysicsScene.SleepingBoxOnFloor(host);

        PhysicsSettings settings = host.World.GetSystem<PhysicsWorld>().Settings;
        if (floorChangesLayer)
        {
            // Floor and box are both on layer 0 here, so cutting 0 off from 5 leaves them
            // colliding. Only moving the floor to layer 5 afterwards separates them.
            settings.SetLayersCollide(0, 5, false);
            host.Step(10);
            Assert.True(box.IsSleeping, "a matrix change that leaves the pair alone wakes nothing");
            floor.SceneObject.Layer = 5;
        }
        else
        {
            // With both on layer 0, it is the layer's collision with itself that has to be
            // switched off.
            settings.SetLayersCollide(0, 0, false);
        }
        host.Step(30);
        Assert.Equal(1, log.Count("end:Floor"));
        Assert.True(box.Position.Y < 0f, "falls through the floor it no longer collides with");
    }

    [Fact]
    public void Colliders_on_bodies_follow_moves_and_resizes_while_nothing_else_moves()
    {
        using var host = PhysicsScene.Host();
        RigidBody box = null!, faller = null!;
        BoxCollider boxCollider = null!;
        SphereCollider handle = null!, rider = null!;
        host.Load("Follow", scene =>
        {
            PhysicsScene.Floor(scene);
            boxCollider = PhysicsScene.Box(scene, "Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
            box = boxCollider.Body();
            handle = PhysicsScene.Sphere(scene, "Handle", Vector3.Zero, 0.1f);
            handle.IsTrigger = true;
            handle.Transform.SetParent(box.Transform, false);

            // A kinematic body riding on a falling one: only the fall moves it.
            var falling = PhysicsScene.Box(scene, "Falling", new Vector3(5f, 20f, 0f), Vector3.One);
            faller = falling.Body();
            rider = PhysicsScene.Sphere(scene, "Rider", Vector3.Zero, 0.2f);
            rider.Transform.SetParent(falling.Transform, false);
            rider.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            rider.Body(kinematic: true);
        });
        // The rider sits 1 above the faller and may trail by one step's fall, which leaves it
        // higher, never lower. At a speed of 5 the upper bound is 1.01 + 5 × 0.02 = 1.11.
        for (int i = 0; i < 40; i++)
        {
            host.Step(1);
            // Taken from its transform at the start of each step, so at most one step of the fall behind.
            Assert.InRange(rider.Bounds.Center.Y - faller.Position.Y, 0.99f, 1.01f + faller.Velocity.Length() * 0.02f);
        }
        host.RunUntil(() => box.IsSleeping, 200, "the box to fall asleep");

        handle.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
        host.Step(1);
        // The handle hangs on the box, so its centre is the box's 0.5 plus the local 0.4.
        Assert.InRange(handle.Bounds.Center.Y, 0.89f, 0.91f);
        Assert.False(box.IsSleeping, "a collider moved on a sleeping body wakes it");

        host.RunUntil(() => box.IsSleeping, 200, "the box to fall asleep again");
        // Three high about a centre at 0.5, the box now reaches from -1 to 2, so its lower part is
        // suddenly inside the floor and has to be pushed out.
        boxCollider.Size = new Vector3(1f, 3f, 1f);
        host.Step(1);
        Assert.InRange(boxCollider.Bounds.Max.Y, 1.99f, 2.15f); // the new size, already being pushed out of the floor
        host.Step(60);
        Assert.InRange(boxCollider.Bounds.Min.Y, -0.02f, 0.01f);
    }

    [Fact]
    public void Out_of_range_designer_values_written_straight_into_the_fields_do_not_break_the_simulation()
    {
        using var host = PhysicsScene.Host();
        RigidBody body = null!;
        host.Load("Data", scene =>
        {
            PhysicsScene.Floor(scene);
            var box = PhysicsScene.Box(scene, "Box", new Vector3(0f, 1f, 0f), Vector3.One);
            body = box.Body();
            // Content loading fills the private setting fields without the property setters' checks.
            Set(body, "_mass", 0f);
            // Used as they stand, a zero mass gives an infinite inverse and a negative drag speeds
            // the body up step after step; either can drive the position out of the finite range.
            Set(body, "_drag", -50f);
            Set(box, "_friction", -1f);
        });
        // Without some sideways speed the drag and friction values would have little to act on.
        body.Velocity = new Vector3(1f, 0f, 0f);
        host.Step(100);
        Assert.True(float.IsFinite(body.Position.X) && float.IsFinite(body.Position.Y));
        Assert.InRange(body.Position.Y, 0.45f, 0.55f);

        static void Set(object target, string field, float value)
        {
            // GetField does not return private fields inherited from a base class, so the search
            // climbs until it reaches the type that declares the field. A name that no type
            // declares runs past the top and throws, failing the test.
            Type? type = target.GetType();
            while (type!.GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance) == null) type = type.BaseType;
            type.GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(target, value);
        }
    }
}
