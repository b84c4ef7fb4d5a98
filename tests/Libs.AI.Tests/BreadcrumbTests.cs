/*
 * Checks how a breadcrumb actor senses crumbs and picks its target. CrumbField sets up the camera,
 * actor and crumbs; each Tick lets the input task look along a ray ahead and, if that meets
 * nothing, sweep the corridor, after which the output task chooses from the result. A choice locks
 * the actor until its unlock condition holds, so tests that need another decision move the actor,
 * destroy the target or replace the condition. Decisions counts the full ticks.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Libs.AI;

namespace GearRun.Libs.AI.Tests;

public class BreadcrumbTests
{
    [Fact]
    public void The_crumb_straight_ahead_is_the_target_and_the_nearest_one_counts_when_the_ray_meets_several()
    {
        // The far crumb is created first, so creation order cannot be what puts the near one in
        // front.
        using var field = new CrumbField([("far", new Vector3(0f, 0f, 14f), 1f), ("near", new Vector3(0f, 0f, 8f), 1f)]);

        field.Tick();

        Assert.Same(field["near"], field.Sensed.AheadCrumb);
        Assert.Same(field["near"].Transform, field.Target);
        Assert.Null(field.Sensed.AllCrumbs); // the sweep never ran
        Assert.Empty(field.Sensed.NearCrumbs!);
        Assert.True(field.Ai.IsLocked);
    }

    [Fact]
    public void The_sweep_lists_crumbs_nearest_first_and_the_first_good_one_is_chosen_and_held()
    {
        // Centres 1.2 off the axis with radius 0.5 leave a gap of 0.7, so the ray misses both and
        // the sweep has to find them. The farther crumb b is listed first to show that the result
        // is sorted by distance.
        using var field = new CrumbField([("b", new Vector3(-1.2f, 0f, 14f), 1f), ("a", new Vector3(1.2f, 0f, 8f), 1f)]);

        field.Tick();
        Assert.Null(field.Sensed.AheadCrumb);
        Assert.Equal([field["a"], field["b"]], field.Sensed.AllCrumbs!);
        Assert.Same(field["a"].Transform, field.Target);

        // Nothing moves: the decision stands and no new one is made.
        field.Tick(5);
        Assert.Equal(1, field.Decisions);
        Assert.Same(field["a"].Transform, field.Target);

        // Reaching the target (within 5 units) unlocks; the crumb just taken is not taken again.
        field.Ai.Transform.Position = new Vector3(0f, 0f, 4f);
        // From z = 4 crumb a is about 4.2 away, inside the 5 units, while b is about 10 away and
        // 24 deep in the camera's view, so b can be taken.
        field.Tick();
        Assert.Equal(2, field.Decisions);
        Assert.Same(field["b"].Transform, field.Target);
    }

    [Fact]
    public void The_only_swept_crumb_is_not_chosen_twice_and_the_old_target_stays()
    {
        using var field = new CrumbField([("a", new Vector3(1.2f, 0f, 10f), 1f)]);
        field.Tick();
        Assert.Same(field["a"].Transform, field.Target);

        // This has to follow the first tick, because choosing a target installs the task's own
        // condition. From here each tick is full: 1 + 3 gives the 4 decisions.
        field.Ai.UnlockCondition = () => true;
        field.Tick(3);

        Assert.Equal(4, field.Decisions);
        Assert.Same(field["a"].Transform, field.Target);
    }

    [Fact]
    public void A_ray_stopped_by_something_that_is_no_crumb_leaves_no_ahead_crumb_and_the_last_sweep_is_used()
    {
        using var field = new CrumbField(
            [("a", new Vector3(1.2f, 0f, 8f), 1f), ("b", new Vector3(-1.2f, 0f, 12f), 1f)],
            blockers: [new Vector3(0f, 0f, 3f)]);
        SceneObject blocker = field.Blockers[0];
        // With the blocker off, the ray runs free and the first tick sweeps, which fills the list
        // that the second tick falls back on.
        blocker.SetActive(false);
        field.Tick();
        Assert.Same(field["a"].Transform, field.Target);
        List<Crumb> swept = field.Sensed.AllCrumbs!;

        // Now the ray meets the blocker, and b has left the corridor: only the old sweep still knows it.
        blocker.SetActive(true);
        field["b"].SceneObject.SetActive(false);
        field.Ai.UnlockCondition = () => true;
        // The ray now hits something, so no new sweep replaces the list. Crumb a is the current
        // target and is skipped, which leaves b, although its object is inactive.
        field.Tick();

        Assert.Null(field.Sensed.AheadCrumb);
        Assert.Same(swept, field.Sensed.AllCrumbs);
        Assert.Equal([field["a"], field["b"]], field.Sensed.AllCrumbs!);
        Assert.Same(field["b"].Transform, field.Target);
    }

    [Fact]
    public void A_list_kept_from_one_sweep_stays_as_it_was_when_the_next_sweep_sees_other_crumbs()
    {
        using var field = new CrumbField([("a", new Vector3(1.2f, 0f, 8f), 1f), ("b", new Vector3(-1.2f, 0f, 12f), 1f)]);
        field.Tick();
        List<Crumb> kept = field.Sensed.AllCrumbs!;

        // With a inactive the next sweep finds only b. It has to put that into a new list, or the
        // one kept from before would change under its holder.
        field["a"].SceneObject.SetActive(false);
        field.Ai.UnlockCondition = () => true;
        field.Tick();

        Assert.Equal([field["a"], field["b"]], kept);
        Assert.Equal([field["b"]], field.Sensed.AllCrumbs!);
        Assert.NotSame(kept, field.Sensed.AllCrumbs);
    }

    /// <summary>
    /// The camera is at z = -10 looking along +z, so the depth is z + 10 and must be at least 15.
    /// The distance from the actor at the origin must be more than 5: at (0, 0, 5) the depth is
    /// enough, but the distance is exactly 5 and fails.
    /// </summary>
    public static TheoryData<Vector3, bool> CameraCases => new()
    {
        { new Vector3(0f, 2f, 5f), true },        // exactly 15 along the view, 5.4 from the actor
        { new Vector3(0f, 2f, 4.9f), false },     // 14.9 along the view
        { new Vector3(3f, 4f, 5f), true },        // off the axis, still 15 deep
        { new Vector3(0f, 0f, 5f), false },       // exactly 5 from the actor is too close
        { new Vector3(0f, 0f, 5.01f), true },
        { new Vector3(0f, 0f, -30f), false },     // behind the camera
    };

    [Theory]
    [MemberData(nameof(CameraCases))]
    public void A_crumb_is_good_when_well_in_front_of_the_camera_and_not_too_close(Vector3 at, bool valid)
    {
        using var field = new CrumbField([("c", at, 1f)]);
        Assert.Equal(valid, field.Output.IsCrumbValidForCamera(field["c"]));
    }

    [Fact]
    public void Without_a_camera_no_swept_crumb_passes()
    {
        using var field = new CrumbField([("a", new Vector3(1.2f, 0f, 10f), 1f)], camera: false);
        field.Tick(3);
        // The crumb is still sensed; it is the output task's camera check that turns it down, on
        // all three ticks.
        Assert.Equal([field["a"]], field.Sensed.AllCrumbs!);
        Assert.Null(field.Target);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1000)]
    public void The_probability_draw_never_passes_at_0_and_always_at_1(float probability, int expected)
    {
        // The fixed seed gives the same 1000 draws on each run.
        using var field = new CrumbField([("c", new Vector3(0f, 0f, 10f), probability)], seed: 7);
        int chosen = 0;
        for (int i = 0; i < 1000; i++) if (field["c"].ChooseCrumb()) chosen++;
        Assert.Equal(expected, chosen);
    }

    [Fact]
    public void A_crumb_that_loses_its_draw_is_passed_over_for_the_next()
    {
        // The crumb with probability 0 is the nearer one, so it is tried first, and the choice
        // moves on within the same tick.
        using var field = new CrumbField([("never", new Vector3(1.2f, 0f, 8f), 0f), ("always", new Vector3(-1.2f, 0f, 12f), 1f)]);
        field.Tick();
        Assert.Same(field["always"].Transform, field.Target);
    }

    [Fact]
    public void A_target_that_is_destroyed_lets_the_actor_decide_again()
    {
        using var field = new CrumbField([("a", new Vector3(1.2f, 0f, 8f), 1f), ("b", new Vector3(-1.2f, 0f, 12f), 1f)]);
        field.Tick();
        Assert.Same(field["a"].Transform, field.Target);

        // The actor has not moved near a, so it is the loss of the target that ends the lock.
        SceneObject.DestroyNow(field["a"].SceneObject);
        field.Tick();

        Assert.Equal(2, field.Decisions);
        Assert.Same(field["b"].Transform, field.Target);
    }

    [Fact]
    public void The_input_task_outlines_its_corridor_and_reach()
    {
        using var field = new CrumbField([]);
        field.Ai.willDebug = true;
        field.Ai.Transform.Position = new Vector3(1f, 0f, 2f);

        field.Ai.DrawDebug();

        // The sphere sits 0.2 ahead of the actor, at z = 2.2, and the box's length of 20 is the
        // pointLookupDistance that CrumbField sets.
        IReadOnlyList<AIDebugShape> shapes = field.Host.World.GetSystem<AIDebugDrawing>().Shapes;
        Assert.Equal(
            [
                new AIDebugShape(AIDebugShapeKind.WireSphere, new Vector3(1f, 0f, 2.2f), new Vector3(1f), Colour.White),
                new AIDebugShape(AIDebugShapeKind.WireBox, new Vector3(1f, 0f, 2f), new Vector3(1f, 1f, 20f), new Colour(1f, 0f, 0f)),
            ],
            shapes);
        // The list held here is the live one: a frame later the shapes are gone from it, so an
        // outline has to be drawn again for each frame.
        field.Host.Step();
        Assert.Empty(shapes);
    }
}
