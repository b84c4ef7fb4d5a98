/*
 * Runs a player over roads and triggers that change its heading, and checks a decoration that
 * rocks by itself. The road tests share Bend, a tagged trigger box with a Waypoint whose children
 * lie on a quarter circle, and add a CurveyRoadHandler with the same tag to the player inside the
 * course's build callback. Each test then brings the player to full speed, waits for a state such
 * as entering the road or passing a trigger, and compares headings and remaining points. The
 * rocking test needs no runner and uses a bare host.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Movement;
using GearRun.Libs.Entities;

namespace GearRun.Game.Tests.Movement;

public class CurvedRoadTests
{
    /// <summary>
    /// The road and the handler must be given this same tag for the handler to take the box as a
    /// curved road.
    /// </summary>
    private static readonly OrbEntityTag Curvey = new() { Name = "Curvey" };

    /// <summary>A road piece from z = 150 that bends 90° to the right round a centre at (40, 150), with guide points every 15°.</summary>
    private static Waypoint Bend(Scene scene, string name = "RightBend")
    {
        var road = new SceneObject(name, scene);
        // With the size below, the trigger spans x from -15 to 65 and z from 140 to 204, so the
        // runner enters it 10 m before the first guide point at z = 150.
        road.Transform.Position = new Vector3(25, 1, 172);
        var box = road.AddComponent<BoxCollider>();
        box.Size = new Vector3(80, 4, 64);
        box.IsTrigger = true;
        road.AddComponent<OrbEntity>().With("tags", new List<OrbEntityTag?> { null, Curvey });
        Transform guide = Course.Point(scene, "GuidePoints", road.Transform.Position, road.Transform);
        var waypoint = guide.SceneObject.AddComponent<Waypoint>();
        for (int i = 0; i <= 6; i++)
        {
            // Seven points from 0° to 90°: i = 0 gives (0, 150) in x and z, i = 3 gives about
            // (11.7, 178.3), and i = 6 gives (40, 190), where the road heads along +x.
            float a = i * 15f * MathX.Deg2Rad;
            Course.Point(scene, $"Guide{i}", new Vector3(40 - 40 * MathF.Cos(a), 1, 150 + 40 * MathF.Sin(a)), guide);
        }
        return waypoint;
    }

    [Fact]
    public void A_runner_follows_the_guide_points_round_the_bend_and_leaves_them_all_for_the_next()
    {
        Waypoint guide = null!;
        using var course = new Course((c, scene) =>
        {
            guide = Bend(scene);
            c.Player.SceneObject.AddComponent<CurveyRoadHandler>().With("curveyTag", Curvey);
            // A pickup on the road: entering it keeps the guide points.
            var item = new SceneObject("Coin", scene);
            // Lies almost on guide point 2, at about (5.4, 170), so the runner meets this untagged
            // trigger in the middle of the bend.
            item.Transform.Position = new Vector3(5, 1, 170);
            var sphere = item.AddComponent<SphereCollider>();
            sphere.Radius = 1.5f;
            sphere.IsTrigger = true;
            item.AddComponent<OrbEntity>();
        });
        CurveyRoadHandler handler = course.Player.SceneObject.GetComponent<CurveyRoadHandler>()!;
        course.StartAndReachFullSpeed();
        course.Host.RunUntil(() => handler.WithinCurvey, 300, "the road piece");
        Assert.Contains(course.Host.LogLines, l => l.Text == "got curvey!");

        int left = 0;
        course.Host.RunUntil(() =>
        {
            // Recorded only while inside, so the value kept is the one from the last frame before
            // the runner left the road.
            if (handler.WithinCurvey) left = handler.PointsLeft;
            return !handler.WithinCurvey;
        }, 400, "the end of the road piece");
        Vector3 at = course.Player.Transform.Position;
        float heading = course.Player.Transform.EulerAngles.Y;
        Assert.InRange(heading, 60f, 100f); // turned right with the bend
        Assert.InRange(at.Z, 175f, 205f);   // left at the side, not straight ahead out of the far end
        // The runner kept its own place: it has one point left, and the road still holds every point for the next one.
        Assert.Equal(1, left);
        Assert.Equal(7, guide.Points.Count);
    }

    [Fact]
    public void With_one_point_left_the_runner_keeps_the_last_heading_and_a_road_without_guides_says_so()
    {
        using var course = new Course((c, scene) =>
        {
            Waypoint guide = Bend(scene);
            // Removes children 6 down to 2, leaving the points at 0° and 15°. Counting backwards
            // keeps the indexes still to be visited valid while the child list shrinks.
            for (int i = guide.Transform.ChildCount - 1; i >= 2; i--) SceneObject.DestroyNow(guide.Transform.GetChild(i).SceneObject);
            c.Player.SceneObject.AddComponent<CurveyRoadHandler>().With("curveyTag", Curvey);

            var bare = new SceneObject("BareRoad", scene);
            // Covers z = 58 to 62, so the player crosses it while still gathering speed and the
            // error is already logged when the full speed is reached.
            bare.Transform.Position = new Vector3(0, 1, 60);
            var box = bare.AddComponent<BoxCollider>();
            box.Size = new Vector3(20, 4, 4);
            box.IsTrigger = true;
            bare.AddComponent<OrbEntity>().With("tags", new List<OrbEntityTag?> { Curvey });
        });
        CurveyRoadHandler handler = course.Player.SceneObject.GetComponent<CurveyRoadHandler>()!;
        course.StartAndReachFullSpeed();
        Assert.Contains(course.Errors, e => e.Text == "Curved road 'BareRoad' has no guide points (a Waypoint in its children); the runner is not turned.");
        course.Host.RunUntil(() => handler.Started, 300, "the first guide point to pass");
        Quaternion last = handler.TargetRotation;
        // Half a second further on, the last point must be neither used up nor aimed at: the count
        // stays at one and the target rotation is unchanged.
        course.Host.Step(30);
        Assert.Equal(1, handler.PointsLeft);
        Assert.Equal(last, handler.TargetRotation);
        Assert.True(Rotation.Angle(last, course.Player.Transform.Rotation) < 5f);
    }

    [Fact]
    public void A_turn_trigger_turns_runners_to_its_heading_over_its_time_and_ignores_other_colliders()
    {
        PathSystem turn = null!, instant = null!;
        using var course = new Course((c, scene) =>
        {
            turn = Course.Gate(scene, "TurnLeft", 150).AddComponent<PathSystem>().With("_TargetRotY", -30f).With("_Speed", 0.5f);
            // Much wider than a default gate, because the runner arrives off the centre line: 50 m
            // at 30° to the left is about 29 m sideways, past the usual 15 m half-width.
            instant = Course.Gate(scene, "TurnBack", 200, width: 400f).AddComponent<PathSystem>().With("_TargetRotY", 0f).With("_Speed", 0f);
            var crate = new SceneObject("LooseCrate", scene); // a body without an entity crossing the trigger
            // Starts inside the first gate, which reaches 15 m to each side, so the trigger has a
            // body to ignore before any runner comes.
            crate.Transform.Position = new Vector3(8, 1, 150);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<RigidBody>();
        });
        course.Host.Step(10);
        Assert.Null(turn.LastRunner);

        course.StartAndReachFullSpeed();
        course.Host.RunUntil(() => turn.LastRunner != null, 300, "the turn trigger");
        Assert.Same(course.Player, turn.LastRunner);
        // The turn takes 0.5 s, which is 30 steps: after 15 it must be under way, and after 20
        // more it must have ended.
        course.Host.Step(15);
        float half = course.Player.Transform.EulerAngles.Y;
        // DeltaAngle gives a signed difference, so a left turn reads as -30 even where the Euler
        // angle is reported as 330.
        Assert.InRange(MathX.DeltaAngle(0f, half), -29f, -1f);
        course.Host.Step(20);
        Assert.Equal(-30f, MathX.DeltaAngle(0f, course.Player.Transform.EulerAngles.Y), 1);

        course.Host.RunUntil(() => instant.LastRunner != null, 600, "the second trigger");
        course.Host.Step(2);
        Assert.Equal(0f, MathX.DeltaAngle(0f, course.Player.Transform.EulerAngles.Y), 1);
        // The second trigger has a turning time of zero, and a division by it would show up here
        // as a rotation that is not finite.
        Assert.True(float.IsFinite(course.Player.Transform.Rotation.W));
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(0f)]
    public void A_rocking_decoration_swings_to_its_far_end_then_back(float speed)
    {
        using var host = new HeadlessHost().WithGameLayers();
        Transform sign = null!;
        host.Load("Rock", scene =>
        {
            sign = new SceneObject("SwingingSign", scene).Transform;
            sign.SceneObject.AddComponent<RotationTween>().With("from", new Vector3(0, 0, -20)).With("to", new Vector3(0, 0, 20)).With("speed", speed);
        });
        Quaternion from = Rotation.Euler(0, 0, -20), to = Rotation.Euler(0, 0, 20);
        host.Step(2);
        if (speed == 0f)
        {
            host.Step(100);
            // With speed 0 the sign keeps the rotation it was created with, halfway between the
            // two ends, and does not jump to either.
            Assert.Equal(Quaternion.Identity, sign.Rotation);
            return;
        }
        // Each wait begins where the one before it ended, so the three together prove the order:
        // start, far end, start again.
        host.RunUntil(() => Rotation.Angle(sign.Rotation, from) < 0.1f, 200, "the swing to the start");
        host.RunUntil(() => Rotation.Angle(sign.Rotation, to) < 0.1f, 200, "the swing to the far end");
        host.RunUntil(() => Rotation.Angle(sign.Rotation, from) < 0.1f, 200, "the swing back");
    }
}
