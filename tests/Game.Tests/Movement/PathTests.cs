/*
 * Checks movement along straight lines, auto arcs and waypoint routes, started by calling MoveTo
 * or by running through a PathFollower trigger. Tests that move a runner build a Course, whose
 * callback places the triggers and end points, bring the runner to full speed, then step the host
 * until Path.IsMoving changes. Each Course is disposed with its test or loop pass, so no scene
 * carries over. The curve test needs no scene and calls CurveUtil directly, and the bad-data test
 * compares logged errors word for word.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Movement;

namespace GearRun.Game.Tests.Movement;

public class PathTests
{
    /// <summary>
    /// The gate is named after its z, so a trigger at 150 becomes 'Path150', the name the expected
    /// errors in BadTriggers contain. The strings passed to With have to match PathFollower's own
    /// member names.
    /// </summary>
    private static PathFollower Trigger(Scene scene, float z, PathMode mode, Transform? end, Transform? orienter = null,
        PathFollowMode who = PathFollowMode.CanFollowBoth, float speed = 40f, float fraction = 0.7f)
        => Course.Gate(scene, $"Path{z}", z).AddComponent<PathFollower>()
            .With("pathMode", mode).With("whoCanFollow", who).With("targetPositionForNext", end)
            .With("orienterForNext", orienter).With("speed", speed).With("rotationFollowFraction", fraction);

    /// <summary>
    /// A NaN or an infinity in one component is enough to fail, which is how a division by a zero
    /// length would show up.
    /// </summary>
    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void A_line_takes_the_frames_its_length_needs_and_hands_back_the_velocity_it_found()
    {
        using var course = new Course();
        int starts = 0, ends = 0;
        (course.Path.OnStartPath ??= new EditorEvent()).AddListener(() => starts++);
        (course.Path.OnCompletePath ??= new EditorEvent()).AddListener(() => ends++);
        course.StartAndReachFullSpeed();
        // Read before MoveTo, because the move makes the body kinematic at once, and this is the
        // velocity that has to come back at the end.
        Vector3 before = course.Body.Velocity;
        Vector3 end = course.Player.Transform.Position + new Vector3(3, 4, 12); // 13 m
        course.Path.MoveTo(end, 13f * 6f, null, null, 95f, null); // 6 m/s × 13 … 1 s … at 78 m/s: 10 frames

        // No frame is stepped between MoveTo and these two checks, so the body must turn kinematic
        // and OnStartPath must fire inside the call itself.
        Assert.True(course.Body.IsKinematic);
        Assert.Equal(1, starts);
        int frames = course.Host.RunUntil(() => !course.Path.IsMoving, 60, "the line to end");
        Assert.InRange(frames, 10, 11); // 10 frames to arrive (the last one may also wait out the turn)
        Assert.Equal(1, ends);
        Assert.False(course.Body.IsKinematic);
        Assert.True(Vector3.Distance(end, course.Player.Transform.Position) < 0.5f);
        // The path ran at 78 m/s, so a runner that kept the path speed would miss this 1 m/s
        // tolerance by far.
        Assert.True(Vector3.Distance(before, course.Body.Velocity) < 1f, "left with the velocity it had, not the path speed");
    }

    [Fact]
    public void An_auto_arc_runs_from_the_runner_to_the_end_over_control_points_at_40_and_60_percent()
    {
        // The ends differ only in z, by 40 m, so the height in the result comes from the lifted
        // control points alone.
        Vector3 s = new(1, 1, 2), e = new(1, 1, 42);
        foreach (bool up in new[] { true, false })
        {
            List<Vector3>? points = null;
            CurveUtil.GetAutoCurvePoints(s, Vector3.UnitY, e, 5f, up, ref points);
            // 1001 points are 1000 equal steps plus the start, which puts t = 0.5 exactly at index
            // 500.
            Assert.Equal(1001, points!.Count);
            Assert.Equal(s, points[0]);
            Assert.Equal(e, points[^1]);
            float k = up ? 1f : -1f;
            // The first control point is shifted by the given height of 5 and the second by twice
            // that, so the arc leans towards its end. Going down only flips the sign.
            Vector3 c2 = s + (e - s) * 0.4f + k * 5f * Vector3.UnitY, c3 = s + (e - s) * 0.6f + k * 10f * Vector3.UnitY;
            Assert.True(Vector3.Distance(Bezier.GetPoint(s, c2, c3, e, 0.5f), points[500]) < 1e-4f);
            // At t = 0.5 the two control points weigh 3/8 each, so the shift is 3/8 × (5 + 10) =
            // 5.625, giving y = 6.625 for the upward arc and -4.625 for the downward one.
            Assert.Equal(up ? 1f + 0.75f * 7.5f * 1f : 1f - 0.75f * 7.5f, points[500].Y, 3);
        }

        // The sampling behind it makes the lists it is not given, and a direction per point: the unit tangent × spacing.
        List<Vector3>? pts = null, dirs = null;
        // Four steps give five points, and the spacing of 2 becomes the length of each direction.
        CurveUtil.GetBezierData(s, s + Vector3.UnitY, e + Vector3.UnitY, e, ref pts, ref dirs, 4, 2f);
        Assert.Equal(5, pts!.Count);
        Assert.Equal(5, dirs!.Count);
        Assert.All(dirs, d => Assert.Equal(2f, d.Length(), 3));
    }

    [Fact]
    public void An_arc_trigger_carries_the_player_over_and_ends_exactly_at_its_end_point()
    {
        Transform end = null!;
        using var course = new Course((c, scene) =>
        {
            // The end point exists only once the callback has run, so it is kept in an outer
            // variable for the final check.
            end = Course.Point(scene, "ArcEnd", new Vector3(0, 1, 190));
            Trigger(scene, 150, PathMode.FollowAutoCurveUp, end, speed: 40f);
        });
        course.StartAndReachFullSpeed();
        course.Host.RunUntil(() => course.Path.IsMoving, 300, "the arc to begin");
        float top = 0f;
        // The condition also records the peak height, since it is evaluated while the runner is
        // still on the arc; afterwards the height is back at the end point's.
        int frames = course.Host.RunUntil(() => { top = MathF.Max(top, course.Player.Transform.Position.Y); return !course.Path.IsMoving; }, 300, "the arc to end");
        Assert.True(top > 5f, $"went over ({top:0.0} m)");
        Assert.InRange(frames, 60, 100); // about 60 m of curve at 40 m/s, plus the end turn
        Assert.True(Vector3.Distance(end.Position, course.Player.Transform.Position) < 0.01f);
    }

    [Theory]
    [InlineData(95f)]   // the usual turn near the end
    [InlineData(100f)]  // a turn that never starts on the route
    public void An_end_turn_that_would_never_finish_is_bounded_and_leaves_the_runner_facing_the_end_direction(float percentage)
    {
        Transform orienter = null!;
        using var course = new Course((c, scene) => orienter = Course.Point(scene, "FaceBack", new Vector3(0, 1, 100), yaw: 170f));
        course.StartAndReachFullSpeed();
        // Two metres at 40 m/s last 0.05 s, or 3 frames, far too short for a turn of 170 degrees.
        // What remains of the turn has to happen after arrival, within EndTurnTimeLimit.
        course.Path.MoveTo(course.Player.Transform.Position + new Vector3(0, 0, 2), 40f, orienter, null, percentage, null);
        int frames = course.Host.RunUntil(() => !course.Path.IsMoving, 600, "the move to end");
        Assert.InRange(frames, 2, (int)(PathControl.EndTurnTimeLimit * 60) + 3);
        Assert.True(Rotation.Angle(orienter.Rotation, course.Player.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_trigger_is_ignored_during_a_move_and_while_rising_in_a_jump()
    {
        Transform end = null!;
        using var course = new Course((c, scene) =>
        {
            end = Course.Point(scene, "LineEnd", new Vector3(0, 1, 175));
            Trigger(scene, 160, PathMode.FollowLine, end);
            Course.Pad(scene, 300, JumpMode.CanJumpBoth, Course.Desc(up: 12f));
            // This trigger stands 3 m behind the pad, so the runner meets it while still going up.
            // Its end point lies far back at z 175, where a wrongly started move would drag the
            // runner.
            Trigger(scene, 303, PathMode.FollowLine, end);
        });
        int starts = 0;
        (course.Path.OnStartPath ??= new EditorEvent()).AddListener(() => starts++);
        course.StartAndReachFullSpeed();
        course.Host.RunUntil(() => course.Path.IsMoving, 300, "the line to begin");
        Vector3 elsewhere = course.Player.Transform.Position + new Vector3(10, 0, 0);
        // The line is already running, so this call must change nothing: the runner still ends at
        // LineEnd rather than 10 m to the side.
        course.Path.MoveTo(elsewhere, 40f, null, null, 95f, null);
        course.Host.RunUntil(() => !course.Path.IsMoving, 300, "the line to end");
        Assert.True(Vector3.Distance(end.Position, course.Player.Transform.Position) < 0.01f);

        course.Host.RunUntil(() => course.Jump.IsJumping, 600, "the take-off");
        course.Host.RunUntil(() => course.Player.Transform.Position.Z > 305f, 60, "the trigger after the pad");
        Assert.True(course.Jump.IsJumping || course.Jump.IsInAir);
        // Still 1 after the extra MoveTo and the trigger behind the pad, so neither of them
        // started a move.
        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_waypoint_trigger_without_a_chosen_route_takes_one_of_its_child_routes_at_random()
    {
        var picked = new HashSet<string>();
        // The seeds are tried in order until both routes have come up. If eight seeds give only
        // one route, the count at the end fails.
        for (int seed = 0; seed < 8 && picked.Count < 2; seed++)
        {
            PathFollower trigger = null!;
            using var course = new Course((c, scene) =>
            {
                trigger = Trigger(scene, 150, PathMode.FollowWayPoint, null);
                foreach ((string name, float x) in new[] { ("LeftRoute", -6f), ("RightRoute", 6f) })
                {
                    // The routes are children of the trigger, which is where it finds them when it
                    // has no route set. They run 6 m left and right of the centre, so the final x
                    // tells which one was followed.
                    Transform route = Course.Point(scene, name, new Vector3(0, 1, 150), trigger.Transform);
                    route.SceneObject.AddComponent<Waypoint>();
                    Course.Point(scene, "A", new Vector3(x, 1, 160), route);
                    Course.Point(scene, "B", new Vector3(x, 1, 175), route);
                }
            }, seed);
            Assert.Equal(2, trigger.Waypoints.Count);
            // The choice is already made once the scene is built, so it can be read before the run
            // and compared with where the runner ends up.
            string chosen = trigger.SelectedWaypoint!.SceneObject.Name;
            picked.Add(chosen);
            course.StartAndReachFullSpeed();
            course.Host.RunUntil(() => course.Path.IsMoving, 300, "the route to begin");
            course.Host.RunUntil(() => !course.Path.IsMoving, 300, "the route to end");
            Assert.Equal(chosen == "LeftRoute" ? -6f : 6f, course.Player.Transform.Position.X, 3);
        }
        Assert.Equal(2, picked.Count);
    }

    /// <summary>
    /// A row holds a label for the test's name, a change that spoils a working trigger, and the
    /// exact error expected. The change runs while the scene is being built, before the runner
    /// starts.
    /// </summary>
    public static TheoryData<string, Action<Scene, PathFollower>, string> BadTriggers => new()
    {
        { "a line without an end point", (_, t) => t.With("pathMode", PathMode.FollowLine).With("targetPositionForNext", null),
            "Path trigger 'Path150' has no end point (targetPositionForNext); it moves nobody." },
        { "an arc without an end point", (_, t) => t.With("pathMode", PathMode.FollowAutoCurveDown).With("targetPositionForNext", null),
            "Path trigger 'Path150' has no end point (targetPositionForNext); it moves nobody." },
        { "a waypoint trigger without routes", (_, t) => t.With("pathMode", PathMode.FollowWayPoint),
            "Path trigger 'Path150' has no waypoint route; it moves nobody." },
        { "a route whose points are all gone", (s, t) =>
            {
                t.With("pathMode", PathMode.FollowWayPoint);
                Transform route = Course.Point(s, "EmptyRoute", new Vector3(0, 1, 150), t.Transform);
                // The route is set as the chosen one, so the trigger does have a route and the
                // error must be about its missing points instead.
                t.With("selWaypoint", route.SceneObject.AddComponent<Waypoint>());
            },
            "Waypoint route 'EmptyRoute' of path trigger 'Path150' has no points; it moves nobody." },
        { "a speed of 0", (_, t) => t.With("speed", 0f), "Path move of 'Player' needs a speed above 0 (got 0); the runner runs on." },
    };

    [Theory]
    [MemberData(nameof(BadTriggers))]
    public void A_trigger_with_bad_data_says_why_and_the_runner_runs_on(string _, Action<Scene, PathFollower> spoil, string error)
    {
        // The trigger starts out valid, a line from 150 to 170, so the one change made by spoil is
        // the only cause of the error.
        using var course = new Course((c, scene) => spoil(scene, Trigger(scene, 150, PathMode.FollowLine, Course.Point(scene, "End", new Vector3(0, 1, 170)))));
        course.StartAndReachFullSpeed();
        course.Host.RunUntil(() => course.Player.Transform.Position.Z > 200f, 900, "the runner to run past");
        Assert.False(course.Path.IsMoving);
        // Single also demands that the error is logged once, not again for each frame spent in the
        // trigger.
        Assert.Equal(error, Assert.Single(course.Errors).Text);
        Assert.True(Finite(course.Player.Transform.Position) && course.Body.Velocity.Z > 15f);
    }

    [Fact]
    public void Missing_route_points_are_skipped_and_a_zero_length_move_ends_at_once_without_nan()
    {
        Waypoint route = null!;
        using var course = new Course((c, scene) =>
        {
            route = Course.Point(scene, "Route", new Vector3(0, 1, 150)).SceneObject.AddComponent<Waypoint>();
            Course.Point(scene, "A", new Vector3(2, 1, 160), route.Transform);
            Course.Point(scene, "Gone", new Vector3(50, 1, 165), route.Transform);
            Course.Point(scene, "B", new Vector3(2, 1, 170), route.Transform);
        });
        // The point is destroyed after the route was built, so the route still counts it and
        // reports it missing. Its x of 50 would stand out in the list if it were not skipped.
        SceneObject.DestroyNow(route.Transform.Find("Gone")!.SceneObject);
        List<Vector3> positions = route.Positions;
        Assert.Equal(new[] { new Vector3(2, 1, 160), new Vector3(2, 1, 170) }, positions);
        Assert.Contains(course.Host.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("'Route' has 1 missing point"));

        course.StartAndReachFullSpeed();
        Vector3 here = course.Player.Transform.Position;
        // Start and end are the same point, so the move has no direction to normalise. It must end
        // within 5 frames, keep position, velocity and rotation finite, and log no error.
        course.Path.MoveTo(here, 40f, null, null, 95f, null);
        course.Host.RunUntil(() => !course.Path.IsMoving, 5, "the empty move to end");
        Assert.True(Finite(course.Player.Transform.Position) && Finite(course.Body.Velocity));
        Assert.True(float.IsFinite(course.Player.Transform.Rotation.W));
        Assert.Empty(course.Errors);
    }
}
