/*
 * Checks how a NavigationAgent walks to a destination or along a route of corners, on floors and
 * boxes built by PhysicsScene. Each test places a walker, gives it a goal, steps the host for a
 * set number of frames or until a condition holds, and then reads position, velocity and remaining
 * distance. Between them they cover arrival, pausing, the limits of walkable ground, a dynamic
 * body, corners and time spent in the air.
 */
using System.Numerics;
using GearRun.Engine.Tests.Physics;

namespace GearRun.Engine.Tests.Navigation;

public class NavigationAgentTests
{
    private static NavigationAgent Walker(Scene scene, Vector3 at)
    {
        var runner = new SceneObject("Runner", scene);
        runner.Transform.Position = at;
        var capsule = runner.AddComponent<CapsuleCollider>();
        // The capsule is raised by 1 so that the object's origin is at its feet, which is why the
        // tests compare the position's Y with the height of the ground.
        capsule.Center = new Vector3(0f, 1f, 0f);
        return runner.AddComponent<NavigationAgent>();
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void An_agent_reaches_its_destination_and_stops_within_its_stopping_distance(float stopping)
    {
        using var host = PhysicsScene.Host();
        NavigationAgent agent = null!;
        host.Load("Walk", scene =>
        {
            PhysicsScene.Floor(scene);
            // The top is at 0.2 and the box is centred on the straight line from the origin to
            // (10, 0, 5), so the agent cannot miss it.
            PhysicsScene.Box(scene, "Ramp", new Vector3(5f, 0.1f, 2.5f), new Vector3(2f, 0.2f, 2f)); // a low step on the way
            agent = Walker(scene, Vector3.Zero);
            agent.Speed = 4f;
            agent.StoppingDistance = stopping;
        });
        var target = new Vector3(10f, 0f, 5f);
        agent.Destination = target;
        // The distance, about 11.18, is available as soon as the destination is set, before any
        // step.
        Assert.Equal(Vector3.Distance(Vector3.Zero, target), agent.RemainingDistance, 4);
        bool stepped = false;
        host.RunUntil(() =>
        {
            // 0.15 lies between the floor at 0 and the top of the step at 0.2, so passing it once
            // shows that the agent climbed.
            stepped |= agent.Transform.Position.Y > 0.15f;
            return agent.HasArrived;
        }, 600, "the agent to arrive");

        Vector3 at = agent.Transform.Position;
        float left = Vector3.Distance(new Vector3(at.X, 0f, at.Z), target);
        // With a stopping distance of 2 the agent must end between 1.95 and 2.01 away: neither
        // short of the ring nor far inside it.
        Assert.InRange(left, stopping - 0.05f, stopping + 0.01f);
        Assert.Equal(0f, at.Y, 4);
        Assert.True(stepped, "walked up onto the step it crossed");
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(target)) > 0.95f, "faces where it went");
        host.Step(30);
        // Compared exactly, since an agent that has arrived must not creep.
        Assert.Equal(at, agent.Transform.Position);
    }

    [Fact]
    public void A_disabled_agent_stays_where_it_is_and_resumes_when_enabled()
    {
        using var host = PhysicsScene.Host();
        NavigationAgent agent = null!;
        host.Load("Pause", scene =>
        {
            PhysicsScene.Floor(scene);
            agent = Walker(scene, Vector3.Zero);
        });
        agent.Destination = new Vector3(0f, 0f, 10f);
        host.Step(20);
        agent.Enabled = false;
        Vector3 paused = agent.Transform.Position;
        // Makes sure the agent was under way, or the pause would prove nothing.
        Assert.True(paused.Z > 0.5f);
        host.Step(20);
        Assert.Equal(paused, agent.Transform.Position);
        agent.Enabled = true;
        host.Step(5);
        // The destination was not set again, so it has to survive being disabled.
        Assert.True(agent.Transform.Position.Z > paused.Z);
    }

    [Fact]
    public void An_agent_does_not_walk_off_the_walkable_ground_or_onto_other_layers()
    {
        using var host = PhysicsScene.Host();
        NavigationAgent agent = null!;
        host.Load("Edge", scene =>
        {
            PhysicsScene.Box(scene, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
            // The water begins at Z = 2, where the ground ends, and its top is level with it, so
            // only the layer tells the agent to stop.
            PhysicsScene.Box(scene, "Water", new Vector3(0f, -0.5f, 6f), new Vector3(4f, 1f, 8f), layer: 4);
            agent = Walker(scene, Vector3.Zero);
        });
        host.World.GetSystem<NavigationSystem>().Settings.WalkableLayers = LayerSet.All.Without(4);
        agent.Destination = new Vector3(0f, 0f, 8f);
        host.Step(200);
        // The agent stops just short of the edge at 2, which leaves about 6 of the 8 metres and so
        // no arrival.
        Assert.InRange(agent.Transform.Position.Z, 1.8f, 2f);
        Assert.False(agent.HasArrived);
        Assert.True(agent.RemainingDistance > 5f);
    }

    [Fact]
    public void An_agent_moves_a_runner_that_has_a_dynamic_body()
    {
        using var host = PhysicsScene.Host();
        NavigationAgent agent = null!;
        host.Load("Runner", scene =>
        {
            PhysicsScene.Floor(scene);
            agent = Walker(scene, Vector3.Zero);
            var body = agent.SceneObject.AddComponent<RigidBody>();
            // With rotation frozen, contacts cannot tip the runner over while the agent moves it.
            body.Constraints = BodyConstraints.FreezeRotation;
        });
        agent.Destination = new Vector3(6f, 0f, 0f);
        host.RunUntil(() => agent.HasArrived, 400, "the runner to arrive");
        // The extra steps give the body time to slide on or sink if arriving had left it with any
        // motion.
        host.Step(20);
        Assert.Equal(6f, agent.Transform.Position.X, 2);
        Assert.InRange(agent.Transform.Position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void A_route_takes_the_agent_round_its_corners_at_speed_and_it_stops_at_the_end()
    {
        using var host = PhysicsScene.Host();
        NavigationAgent agent = null!;
        host.Load("Bend", scene =>
        {
            PhysicsScene.Floor(scene);
            agent = Walker(scene, new Vector3(-15f, 0f, -15f));
            agent.Speed = 6f;
            agent.Acceleration = 40f;
            agent.CornerRadius = 1f;
        });
        // An L: up the left side, then across; the straight line to the end would cut the corner by 10 m.
        Vector3[] corners = { new(-15f, 0f, 5f) };
        var end = new Vector3(5f, 0f, 5f);
        agent.SetRoute(corners, end);
        // The distance is measured along the route, 20 up and 20 across; the end point is not
        // counted among the corners.
        Assert.Equal(40f, agent.RemainingDistance, 2);
        Assert.Equal(1, agent.CornersLeft);

        float nearestToCorner = float.MaxValue, slowestNearCorner = float.MaxValue, widest = 0f;
        host.RunUntil(() =>
        {
            Vector3 p = agent.Transform.Position;
            float toCorner = Vector3.Distance(p, corners[0]);
            nearestToCorner = MathF.Min(nearestToCorner, toCorner);
            // Only speeds within 3 m of the corner count, which leaves out the slow start and the
            // stop at the end.
            if (toCorner < 3f) slowestNearCorner = MathF.Min(slowestNearCorner, agent.Velocity.Length());
            widest = MathF.Max(widest, MathF.Max(-15f - p.X, p.Z - 5f)); // outside the L
            return agent.HasArrived;
        }, 900, "the agent to arrive round the bend");

        Assert.True(nearestToCorner <= 1.05f, $"came within the corner radius ({nearestToCorner:0.00} m)");
        // The limit is half the speed of 6, so the agent may slow down for the bend but not halt.
        Assert.True(slowestNearCorner > 3f, $"took the corner without stopping ({slowestNearCorner:0.00} m/s)");
        Assert.True(widest < 1.5f, $"stayed near the route ({widest:0.00} m outside)");
        Assert.Equal(0, agent.CornersLeft);
        Assert.True(Vector3.Distance(agent.Transform.Position, end) < 0.05f);
    }

    [Fact]
    public void Corners_already_behind_are_skipped_and_a_plain_destination_drops_the_route()
    {
        using var host = PhysicsScene.Host();
        NavigationAgent agent = null!;
        host.Load("Late", scene =>
        {
            PhysicsScene.Floor(scene);
            agent = Walker(scene, new Vector3(0f, 0f, 10f));
            agent.Speed = 5f;
        });
        // Carried past the first two corners (say, by a scripted move) before it was given the route.
        agent.SetRoute(new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 5f), new Vector3(float.NaN, 0f, 0f), new Vector3(0f, 0f, 15f) }, new Vector3(5f, 0f, 15f));
        // From Z = 10 the corners at 0 and 5 lie behind and the NaN one is unusable, which leaves
        // only the corner at 15.
        host.Step();
        Assert.Equal(1, agent.CornersLeft);
        Assert.True(agent.Transform.Position.Z > 10f, "heads on, not back");

        agent.SetDestination(new Vector3(-5f, 0f, 10f));
        // The route goes at once, without waiting for a step.
        Assert.Equal(0, agent.CornersLeft);
        host.RunUntil(() => agent.HasArrived, 400, "the agent to arrive");
        Assert.True(float.IsFinite(agent.Transform.Position.X));
    }

    [Fact]
    public void An_agent_off_the_ground_keeps_its_pace_until_it_lands_and_at_an_edge_it_stops()
    {
        using var host = PhysicsScene.Host();
        NavigationAgent agent = null!;
        host.Load("Drop", scene =>
        {
            // The ground runs from Z = 0 to 20, so the destination at 40 can never be reached and
            // the agent has to stop at the edge.
            PhysicsScene.Box(scene, "Ground", new Vector3(0f, -0.5f, 10f), new Vector3(4f, 1f, 20f));
            agent = Walker(scene, new Vector3(0f, 5f, 0f)); // coming down from a jump, 5 m up
            agent.Speed = 8f;
        });
        agent.Destination = new Vector3(0f, 0f, 40f);
        agent.Velocity = new Vector3(0f, 0f, 8f);
        host.Step(10);
        // In the air the velocity is kept but not applied: the speed stays 8 while Z stays 0.
        Assert.Equal(8f, agent.Velocity.Length(), 3);
        Assert.Equal(0f, agent.Transform.Position.Z, 3); // it waits: the fall is not its to make

        // The test sets the agent on the ground by hand, since nothing in this scene makes it
        // fall.
        agent.Transform.Position = new Vector3(0f, 0f, 0f); // landed
        host.RunUntil(() => agent.Velocity == Vector3.Zero, 300, "the agent to stop at the edge");
        Assert.InRange(agent.Transform.Position.Z, 19f, 20f);
    }
}
