/*
 * Checks which contact and trigger messages colliders and bodies receive from the physics world,
 * in what order and how often. A test loads a small scene, steps the host a fixed number of times,
 * changes something if it needs to, and looks at what the receivers in the scene gathered: begin,
 * persist and end for solid contacts, enter, stay and leave for triggers. Locals assigned inside
 * the scene callback get their values during host.Load, so they can be used only after it.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Physics;

[Collection(RunsAloneCollection.Name)]
public class MessageTests
{
    [Fact]
    public void A_capsule_pushed_along_a_floor_into_a_wall_gets_begin_persist_and_end()
    {
        using var host = PhysicsScene.Host();
        RigidBody runner = null!;
        MessageLog runnerLog = null!, wallLog = null!;
        host.Load("Corridor", scene =>
        {
            PhysicsScene.Floor(scene);
            // Centred at 1.5 and 1 wide, the wall has its near face at x = 1. A capsule of radius
            // 0.4 therefore stops with its centre near 0.6, and they touch near x = 1, as the
            // ranges below expect.
            var wall = PhysicsScene.Box(scene, "Wall", new Vector3(1.5f, 1f, 0f), new Vector3(1f, 2f, 30f));
            wall.SceneObject.Tag = "side";
            wallLog = wall.Log();
            var capsule = PhysicsScene.Capsule(scene, "Runner", new Vector3(0f, 1f, -5f), 0.4f, 2f);
            runner = capsule.Body();
            // Kept upright, so the 0.4 radius alone decides how near the wall it gets.
            runner.Constraints = BodyConstraints.FreezeRotation;
            runnerLog = capsule.Log();
        });
        host.Step(20);
        Assert.Equal(["begin:Floor"], runnerLog.Lines.Distinct().Where(l => !l.StartsWith("persist")));

        for (int i = 0; i < 60; i++) // run forward while steering into the wall
        {
            // Set again each step because the wall takes away the sideways speed; y is kept as the
            // last step left it, so the runner goes on resting on the floor.
            runner.Velocity = new Vector3(2f, runner.Velocity.Y, 4f);
            host.Step();
        }
        Assert.Equal(1, runnerLog.Count("begin:Wall"));
        Assert.True(runnerLog.Count("persist:Wall") > 30);
        Assert.InRange(runner.Position.X, 0.55f, 0.62f); // rubbing along the wall, not through it
        Contact touch = runnerLog.Contacts.Last(c => c.Collider.Name == "Wall");
        Assert.True(touch.Normal.X < -0.99f, "the wall pushes the runner back toward -x");
        Assert.True(touch.PointCount >= 1);
        Assert.InRange(touch.Point.X, 0.95f, 1.05f);
        Contact seen = wallLog.Contacts.First(c => c.Collider.Name == "Runner");
        Assert.True(seen.Normal.X > 0.99f, "each side sees the normal pointing at itself");
        // The value is the receiver's velocity less the other's: here about 0 - 2 along x.
        Assert.True(seen.RelativeVelocity.X < -1f, "the wall meets the runner coming at it");

        for (int i = 0; i < 20; i++)
        {
            runner.Velocity = new Vector3(-2f, runner.Velocity.Y, 4f);
            host.Step();
        }
        Assert.Equal(1, runnerLog.Count("end:Wall"));
        Assert.Equal(1, wallLog.Count("end:Runner"));
        // Leaving the wall must not disturb the floor contact, which goes on.
        Assert.Equal(0, runnerLog.Count("end:Floor"));
        Assert.Equal("begin:Wall", runnerLog.Lines.First(l => l.EndsWith(":Wall")));
        Assert.Equal("end:Wall", runnerLog.Lines.Last(l => l.EndsWith(":Wall")));
    }

    [Fact]
    public void A_kinematic_trigger_carried_by_an_animated_parent_enters_and_leaves_a_static_trigger()
    {
        using var host = PhysicsScene.Host();
        MessageLog zone = null!, item = null!;
        host.Load("Carry", scene =>
        {
            var gate = PhysicsScene.Box(scene, "Gate", new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 2f));
            gate.IsTrigger = true;
            zone = gate.Log();

            var arm = new SceneObject("Arm", scene);
            // At 0.1 a frame the item, 0.2 in radius, overlaps the gate while x runs from 2.3 to
            // 3.7, some 14 frames of the 70, so it enters and leaves within the run.
            arm.AddComponent<Slider>().PerFrame = new Vector3(0.1f, 0f, 0f);
            var worn = PhysicsScene.Sphere(scene, "Item", Vector3.Zero, 0.2f);
            worn.Transform.SetParent(arm.Transform, keepWorldPose: false);
            worn.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            worn.IsTrigger = true;
            // The gate has no body, so without this one the pair would be two static triggers,
            // which exchange no messages.
            worn.Body(kinematic: true);
            item = worn.Log();
        });
        host.Step(70);
        Assert.Equal(1, zone.Count("enter:Item"));
        Assert.True(zone.Count("stay:Item") >= 8);
        Assert.Equal(1, zone.Count("leave:Item"));
        Assert.Equal(["enter:Item", "leave:Item"], zone.Lines.Where(l => !l.StartsWith("stay")));
        Assert.Equal(["enter:Gate", "leave:Gate"], item.Lines.Where(l => !l.StartsWith("stay")));
    }

    [Fact]
    public void Two_triggers_one_with_a_kinematic_body_message_each_other_and_messages_reach_the_body_object()
    {
        using var host = PhysicsScene.Host();
        MessageLog pad = null!, part = null!, root = null!;
        host.Load("Triggers", scene =>
        {
            var a = PhysicsScene.Sphere(scene, "Pad", Vector3.Zero, 1f);
            a.IsTrigger = true;
            pad = a.Log();

            var character = new SceneObject("Character", scene);
            character.AddComponent<RigidBody>().IsKinematic = true;
            // The box below becomes part of this character's body, so this log must hear what the
            // box's own log hears, though no collider sits on this object.
            root = character.AddComponent<MessageLog>();
            var b = PhysicsScene.Box(scene, "Body", new Vector3(0.5f, 0f, 0f), Vector3.One);
            b.Transform.SetParent(character.Transform);
            b.IsTrigger = true;
            part = b.Log();
        });
        host.Step(3);
        // A pair sends one message a step: enter in the first, stay in the others.
        Assert.Equal(["enter:Body", "stay:Body", "stay:Body"], pad.Lines);
        Assert.Equal(["enter:Pad", "stay:Pad", "stay:Pad"], part.Lines);
        Assert.Equal(part.Lines, root.Lines);
    }

    private sealed class EntersOnly : Behaviour
    {
        public int Enters;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    // A side that takes only the start of an overlap is not told it goes on; a receiver of the rest added to it
    // later hears the rest from the next step, and its other side's receiver all along.
    [Fact]
    public void A_side_taking_only_enters_hears_one_and_a_receiver_added_beside_it_hears_the_stays()
    {
        using var host = PhysicsScene.Host();
        BoxCollider left = null!;
        EntersOnly pickup = null!;
        MessageLog other = null!;
        host.Load("Pickup", scene =>
        {
            left = PhysicsScene.Box(scene, "Left", Vector3.Zero, Vector3.One);
            left.IsTrigger = true;
            left.Body(kinematic: true);
            pickup = left.SceneObject.AddComponent<EntersOnly>();
            var right = PhysicsScene.Box(scene, "Right", new Vector3(0.9f, 0f, 0f), Vector3.One);
            right.IsTrigger = true;
            right.Body(kinematic: true);
            other = right.Log();
        });
        host.Step(3);
        Assert.Equal(1, pickup.Enters);
        Assert.Equal(["enter:Left", "stay:Left", "stay:Left"], other.Lines);

        MessageLog late = left.Log();
        host.Step(2);
        Assert.Equal(1, pickup.Enters);
        // No enter for the late log: it joined after the overlap began, and hears one stay for
        // each of the two steps.
        Assert.Equal(["stay:Right", "stay:Right"], late.Lines);
        Assert.Equal(5, other.Lines.Count);
    }

    public static TheoryData<string> StillTriggerChanges => new() { "shrunk", "moved" };

    // Still trigger pairs keep last step's overlap without a test; any change to either shape must still be seen.
    [Theory]
    [MemberData(nameof(StillTriggerChanges))]
    public void Still_touching_triggers_stay_until_a_shape_changes_then_leave(string change)
    {
        using var host = PhysicsScene.Host();
        MessageLog log = null!;
        BoxCollider right = null!;
        host.Load("Wall", scene =>
        {
            var left = PhysicsScene.Box(scene, "Left", Vector3.Zero, Vector3.One);
            left.IsTrigger = true;
            left.Body(kinematic: true);
            log = left.Log();
            right = PhysicsScene.Box(scene, "Right", new Vector3(0.9f, 0f, 0f), Vector3.One);
            right.IsTrigger = true;
            right.Body(kinematic: true);
        });
        host.Step(4);
        Assert.Equal(["enter:Right", "stay:Right", "stay:Right", "stay:Right"], log.Lines);
        // Left ends at x = 0.5. Shrinking moves the near edge of right from 0.4 to 0.9 - 0.25 =
        // 0.65, and moving it to 1.2 - 0.5 = 0.7, so both open a gap.
        if (change == "shrunk") right.Size = new Vector3(0.5f, 1f, 1f);
        else right.Transform.Position = new Vector3(1.2f, 0f, 0f);
        host.Step(2);
        Assert.Equal("leave:Right", log.Lines[4]);
        // One leave in two steps: a pair that has parted is not reported again.
        Assert.Equal(5, log.Lines.Count);
    }

    [Fact]
    public void Static_triggers_and_static_colliders_never_message_each_other()
    {
        using var host = PhysicsScene.Host();
        MessageLog log = null!;
        host.Load("Still", scene =>
        {
            var zone = PhysicsScene.Box(scene, "Zone", Vector3.Zero, Vector3.One * 2f);
            zone.IsTrigger = true;
            log = zone.Log();
            // Sits inside the zone, so the silence comes from neither side having a body, not from
            // a lack of overlap.
            PhysicsScene.Sphere(scene, "Rock", Vector3.Zero, 0.5f);
        });
        host.Step(5);
        Assert.Empty(log.Lines);
    }

    public static TheoryData<string, bool> Removals => new()
    {
        { "disable collider", true }, { "deactivate object", true }, { "destroy object", true }, { "destroy now", true },
        { "disable collider", false }, { "deactivate object", false }, { "destroy object", false },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_a_collider_in_contact_sends_the_leave_or_end(string how, bool trigger)
    {
        using var host = PhysicsScene.Host();
        MessageLog stays = null!;
        Collider goes = null!;
        host.Load("Remove", scene =>
        {
            // The zone's top is at y = 0 and the ball reaches down to -0.3, so they overlap from
            // the first step.
            var zone = PhysicsScene.Box(scene, "Zone", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
            zone.IsTrigger = trigger;
            stays = zone.Log();
            goes = PhysicsScene.Sphere(scene, "Ball", new Vector3(0f, 0.2f, 0f), 0.5f);
            // In the trigger rows nothing holds the ball up, so it is kinematic and stays inside;
            // in the solid rows the zone carries a dynamic one.
            goes.Body(kinematic: trigger);
        });
        host.Step(5);
        string began = trigger ? "enter:Ball" : "begin:Ball";
        string ended = trigger ? "leave:Ball" : "end:Ball";
        Assert.Equal(1, stays.Count(began));

        switch (how)
        {
            case "disable collider": goes.Enabled = false; break;
            case "deactivate object": goes.SceneObject.SetActive(false); break;
            case "destroy object": SceneObject.Destroy(goes.SceneObject); break;
            default: SceneObject.DestroyNow(goes.SceneObject); break;
        }
        host.Step(3);
        // Stepping on after the removal shows that the message comes once and that no stay or
        // persist follows it.
        Assert.Equal(1, stays.Count(ended));
        Assert.Equal(ended, stays.Lines.Last());
    }

    [Theory]
    [InlineData(5)]
    [InlineData(100)] // asleep by then: its contact is carried over step after step
    public void Receivers_added_and_removed_during_a_contact_hear_from_the_next_step_on(int quietSteps)
    {
        using var host = PhysicsScene.Host();
        BoxCollider floor = null!;
        SceneObject character = null!;
        host.Load("Late", scene =>
        {
            floor = PhysicsScene.Floor(scene);
            character = new SceneObject("Character", scene);
            character.Transform.Position = new Vector3(0f, 0.5f, 0f);
            character.AddComponent<RigidBody>();
            var part = PhysicsScene.Sphere(scene, "Part", Vector3.Zero, 0.5f);
            part.Transform.SetParent(character.Transform, keepWorldPose: false);
        });
        host.Step(quietSteps); // touching all along, with no one listening on either side
        // Fails if sleep timing changes so that the 5 and 100 step rows no longer cover an awake
        // and a sleeping body.
        Assert.Equal(quietSteps > 50, character.GetComponent<RigidBody>()!.IsSleeping);

        MessageLog floorLog = floor.Log(), bodyLog = character.AddComponent<MessageLog>();
        host.Step(2);
        // Persist and not begin, as the contact is older than both logs.
        Assert.Equal(["persist:Part", "persist:Part"], floorLog.Lines);
        Assert.Equal(["persist:Floor", "persist:Floor"], bodyLog.Lines);

        // Taking one log off and putting another on between steps leaves the number of receivers
        // the same, so the change has to be noticed by who is there, not by how many.
        floor.SceneObject.RemoveComponent(floorLog);
        var second = floor.SceneObject.AddComponent<MessageLog>();
        host.Step();
        Assert.Equal(2, floorLog.Lines.Count);
        Assert.Equal(["persist:Part"], second.Lines);
        Assert.Equal(3, bodyLog.Lines.Count);
    }

    [Fact]
    public void A_receiver_added_as_a_contact_nobody_heard_ends_is_told_of_the_end()
    {
        using var host = PhysicsScene.Host();
        BoxCollider floor = null!;
        RigidBody body = null!;
        host.Load("Late end", scene =>
        {
            floor = PhysicsScene.Floor(scene);
            body = PhysicsScene.Sphere(scene, "Ball", new Vector3(0f, 0.5f, 0f), 0.5f).Body();
        });
        host.Step(5);
        MessageLog log = floor.Log();
        // Lifted out of contact before any step has run with the log in place, so the end is the
        // only line it can hear.
        body.Position += new Vector3(0f, 5f, 0f);
        host.Step(2);
        Assert.Equal(["end:Ball"], log.Lines);
    }

    [Fact]
    public void A_collider_put_in_the_place_of_one_removed_in_contact_still_gets_its_end_at_once()
    {
        using var host = PhysicsScene.Host();
        MessageLog log = null!;
        Collider first = null!;
        host.Load("Reuse", scene =>
        {
            log = PhysicsScene.Floor(scene).Log();
            first = PhysicsScene.Box(scene, "First", new Vector3(0f, 0.5f, 0f), Vector3.One);
            first.Body();
        });
        host.Step(10);
        first.Enabled = false;
        // Checked before another step: switching the collider off sends the end itself.
        Assert.Equal(1, log.Count("end:First"));

        // Enabled before the next step, it takes over what the world kept for the removed one.
        var second = PhysicsScene.Sphere(host.Scene, "Second", new Vector3(3f, 0.5f, 0f), 0.5f);
        second.Body();
        host.Step(10);
        Assert.Equal(1, log.Count("begin:Second"));
        second.Enabled = false;
        Assert.Equal(1, log.Count("end:Second"));
        // An end already sent at once must not be sent again by the steps that follow.
        host.Step(5);
        Assert.Equal(1, log.Count("end:Second"));
    }

    [Fact]
    public void A_quiet_contact_is_heard_once_its_collider_moves_under_a_body_that_listens()
    {
        using var host = PhysicsScene.Host();
        BoxCollider part = null!;
        MessageLog log = null!;
        host.Load("Moved", scene =>
        {
            part = PhysicsScene.Box(scene, "Part", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
            PhysicsScene.Sphere(scene, "Ball", new Vector3(0f, 0.5f, 0f), 0.5f).Body();
            var character = new SceneObject("Character", scene);
            character.AddComponent<RigidBody>().IsKinematic = true;
            // Listens for this body alone; until the part becomes its child, the ball and the part
            // have no receiver between them.
            log = character.AddComponent<MessageLog>();
        });
        host.Step(60); // nobody listens to the ball on the part
        Assert.Empty(log.Lines);

        // No component comes or goes: the part only moves to a body whose object has a receiver.
        part.Transform.SetParent(log.Transform, keepWorldPose: true);
        // Keeping the world pose leaves the part under the ball, so the contact runs on and is
        // heard as persist.
        host.Step(3);
        Assert.Contains("persist:Ball", log.Lines);
    }

    [Fact]
    public void A_receiver_that_switches_off_the_other_collider_gets_one_end_and_no_further_persist()
    {
        using var host = PhysicsScene.Host();
        MessageLog floorLog = null!;
        Collider ball = null!;
        host.Load("Switch", scene =>
        {
            var floor = PhysicsScene.Floor(scene);
            floorLog = floor.Log();
            ball = PhysicsScene.Sphere(scene, "Ball", new Vector3(0f, 0.5f, 0f), 0.5f);
            ball.Body();
            // Runs while the world is handing out messages. The second step's persist switches the
            // ball off, so its end follows and the remaining three steps are silent.
            floorLog.OnMessage = (_, line) => { if (line == "persist:Ball") ball.Enabled = false; };
        });
        host.Step(5);
        Assert.Equal(["begin:Ball", "persist:Ball", "end:Ball"], floorLog.Lines);
    }

    [Fact]
    public void Bodies_strewn_across_the_widest_world_still_meet_what_they_touch()
    {
        using var host = PhysicsScene.Host();
        var logs = new List<MessageLog>();
        host.Load("Far", scene =>
        {
            // Far enough apart in every direction that numbering the cells between them takes nearly all 63 bits.
            foreach (float at in new[] { -3.5e6f, 3.5e6f })
            {
                // At 3.5 million neighbouring floats are 0.25 apart, so offsets in halves stay
                // exact: the ground's top and the ball's lowest point are both 2 above the corner.
                var corner = new Vector3(at, at, at);
                PhysicsScene.Box(scene, "Ground", corner, new Vector3(20f, 4f, 20f));
                var ball = PhysicsScene.Sphere(scene, "Ball", corner + new Vector3(0f, 3.5f, 0f), 1.5f); // touching: this far out a step of a fall is lost to rounding
                ball.Body();
                logs.Add(ball.Log());
            }
        });
        host.Step(30);
        // Both grounds share a name, but each ball has its own log, so each corner is checked by
        // itself.
        foreach (MessageLog log in logs) Assert.Equal(1, log.Count("begin:Ground"));
    }

    [Fact]
    public void The_layer_matrix_keeps_layers_apart()
    {
        using var host = PhysicsScene.Host();
        RigidBody ghost = null!, solid = null!;
        host.Load("Layers", scene =>
        {
            PhysicsScene.Floor(scene);
            ghost = PhysicsScene.Sphere(scene, "Ghost", new Vector3(-2f, 1f, 0f), 0.3f, layer: 9).Body();
            solid = PhysicsScene.Sphere(scene, "Solid", new Vector3(2f, 1f, 0f), 0.3f).Body();
        });
        // Set after the load but before the first step, so the ghost never begins a contact with
        // the floor.
        host.World.GetSystem<PhysicsWorld>().Settings.SetLayersCollide(0, 9, false);
        host.Step(60);
        Assert.True(ghost.Position.Y < -1f, "layer 9 falls through the floor");
        // Resting on the floor at y = 0, a sphere of radius 0.3 has its centre at 0.3.
        Assert.InRange(solid.Position.Y, 0.28f, 0.32f);
    }

    [Fact]
    public void A_crowd_meeting_all_at_once_finds_room_for_its_pairs_and_messages_made_as_it_came_on()
    {
        // Sixty triggers far apart, then all at once in a block where each touches up to eight neighbours: more pairs
        // in one step than the tables start with.
        using var host = PhysicsScene.Host();
        var boxes = new List<BoxCollider>();
        var counters = new List<EnterCounter>();
        host.Load("Crowd", scene =>
        {
            for (int i = 0; i < 60; i++)
            {
                BoxCollider box = PhysicsScene.Box(scene, $"B{i}", new Vector3(i * 10f, 0f, 0f), Vector3.One);
                box.IsTrigger = true;
                box.Body(kinematic: true);
                counters.Add(box.SceneObject.AddComponent<EnterCounter>());
                boxes.Add(box);
            }
        });
        // Lets set-up work that may allocate happen before the measured step.
        host.Step(3);
        // Ten columns and six rows of unit boxes 0.9 apart, overlapping their neighbours by 0.1:
        // box 23 goes to column 3, row 2, at (2.7, 1.8).
        for (int i = 0; i < boxes.Count; i++) boxes[i].Transform.Position = new Vector3(i % 10 * 0.9f, i / 10 * 0.9f, 0f);

        // Counts this thread's allocations only, and the boxes have already been moved, so the
        // difference is the one step's own.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 9 x 6 + 10 x 5 side by side and 2 x 9 x 5 corner to corner, each pair told to both of its boxes.
        Assert.Equal(2 * (54 + 50 + 90), counters.Sum(c => c.Enters));
    }

    /// <summary>
    /// Adds to a number and keeps no text, so hearing a message puts nothing on the heap during the
    /// measured step.
    /// </summary>
    private sealed class EnterCounter : Behaviour
    {
        public int Enters;

        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }
}
