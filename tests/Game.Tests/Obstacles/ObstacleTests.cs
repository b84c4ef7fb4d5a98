/*
 * Tests how a run ends, or does not, when the player meets an obstacle or the gap in the track.
 * All the tests drive an ObstacleCourse: they set health, shield or steering, run past a chosen
 * distance and compare the runner, HUD and camera. GameOvers tells a hit from a fall and shows
 * whether the loss was announced only once. Because RunPast also returns when its frames run out,
 * each test confirms the outcome with its own assertions.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Obstacles;

namespace GearRun.Game.Tests.Obstacles;

public class ObstacleTests
{
    /// <summary>
    /// The two values sit on either side of the limit: 0.149 dies, while exactly 0.15 passes, so
    /// the comparison has to be strictly below.
    /// </summary>
    [Theory]
    [InlineData(0.149f, true)]
    [InlineData(0.15f, false)]
    public void A_runner_below_the_weak_line_dies_on_an_obstacle_and_one_at_it_passes(float health, bool dies)
    {
        using var course = new ObstacleCourse(s => ObstacleCourse.Block(s, "Block", new Vector3(0, 1, 8), new Vector3(3, 2, 1)));
        course.SetHealth(health);
        course.StartRunning();
        // Three seconds at speed 10 allow about 30 units, far more than the 12 needed. A runner
        // that dies never gets there, so that case uses up the whole limit.
        course.RunPast(12f, maxFrames: 180);

        Assert.Equal(dies, course.Runner.IsDead);
        Assert.Equal(dies, course.Hud.IsGameOver);
        Assert.Equal(dies ? ["hit"] : [], course.GameOvers);
        Assert.Equal(!dies, course.Cam.ShouldFollowCam);
        if (dies) Assert.True(course.Runner.Transform.Position.Z < 9f); // stopped at the obstacle, not behind it
    }

    [Fact]
    public void The_shield_knocks_a_plain_obstacle_away_and_leaves_a_wall_piece_alone()
    {
        Obstacle block = null!, wallPiece = null!;
        using var course = new ObstacleCourse(s =>
        {
            var parent = new SceneObject("Row", s);
            block = ObstacleCourse.Block(s, "Block", new Vector3(0, 1, 6), new Vector3(2, 2, 1));
            // Hangs the block under a parent, keeping its world position, so that coming loose
            // from the row can be checked afterwards.
            block.Transform.SetParent(parent.Transform, true);
            // Differs from the block only in place and in this flag, so the flag must be what
            // keeps it from being knocked away.
            wallPiece = ObstacleCourse.Block(s, "WallPiece", new Vector3(0, 1, 14), new Vector3(2, 2, 1)).With("_IsThisRedWall", true);
        });
        // Health is left at its empty start, which would be deadly at the first block, so
        // surviving shows that the shield did it.
        course.Hud.IsActivateShield = true; // weak, but shielded
        course.StartRunning();
        course.RunPast(10f, maxFrames: 120);

        Assert.True(block.IsKnockedAway);
        Assert.Null(block.Transform.Parent);
        RigidBody body = block.GetComponent<RigidBody>()!;
        Assert.False(body.IsKinematic);
        // The size is compared without the sign, because the block may fly off to either side.
        Assert.True(MathF.Abs(body.Velocity.X) > 20f, $"sideways {body.Velocity.X}");
        // Once loose, the box is a solid collider instead of a trigger.
        Assert.False(block.GetComponentInChildren<BoxCollider>()!.IsTrigger);
        Assert.False(course.Runner.IsDead);

        course.RunPast(18f, maxFrames: 120);
        Assert.False(wallPiece.IsKnockedAway);
        Assert.False(course.Runner.IsDead);
        Assert.False(course.Hud.IsGameOver);

        course.Host.Step(200); // the knocked-away obstacle goes after a while
        Assert.True(block.IsDestroyed);
    }

    [Fact]
    public void A_runner_steered_into_the_gap_falls_and_the_level_is_lost_once()
    {
        using var course = new ObstacleCourse();
        course.SetHealth(1f);
        course.StartRunning();
        // The pointer is held down while the arrow key steers and is not released again in this
        // test.
        course.Host.Press(new Vector2(500, 900));
        course.Host.KeyDown(Key.LeftArrow);
        course.Host.Step(25);
        course.Host.KeyUp(Key.LeftArrow);
        // Left of x = 0 there is no ground in the gap, and the track ends at -6, so this range
        // makes sure the runner falls into the gap and not off the side.
        Assert.InRange(course.Runner.Transform.Position.X, -5f, -1f);
        // Runs to z = 43, inside the gap, and then allows a second for the drop into the fall
        // zone.
        course.RunPast(ObstacleCourse.GapStart + 3f);
        course.Host.Step(60);

        Assert.True(course.Runner.Transform.Position.Y < -1f);
        Assert.True(course.Hud.IsGameOver);
        Assert.True(course.Hud.IsFallenPlayer);
        Assert.Equal(["fall"], course.GameOvers);
        Assert.False(course.Cam.ShouldFollowCam);
        Assert.Same(course.FallClip, course.Animator.CurrentState?.Clip?.Clip);
    }

    [Fact]
    public void A_fall_after_the_level_is_won_changes_nothing()
    {
        using var course = new ObstacleCourse();
        course.StartRunning();
        course.Host.Press(new Vector2(500, 900));
        course.Host.KeyDown(Key.LeftArrow);
        course.Host.Step(25);
        course.Host.KeyUp(Key.LeftArrow);
        // The win is declared while the runner is still on its way to the gap, so the fall zone is
        // reached with the level already decided.
        course.Hud.DeclareLevelOver();
        course.RunPast(ObstacleCourse.GapStart + 3f);
        course.Host.Step(60);
        Assert.True(course.Runner.Transform.Position.Y < -1f); // it fell all the same
        Assert.False(course.Hud.IsGameOver);
        Assert.Empty(course.GameOvers);
        // The camera keeps following, unlike after a fall that loses the level.
        Assert.True(course.Cam.ShouldFollowCam);
    }

    [Fact]
    public void A_runner_kept_on_the_right_runs_past_the_gap()
    {
        using var course = new ObstacleCourse();
        course.StartRunning();
        course.Host.Press(new Vector2(500, 900));
        course.Host.KeyDown(Key.RightArrow);
        course.Host.Step(30);
        course.Host.KeyUp(Key.RightArrow);
        // z = 55 is beyond the gap's end at 50, so the whole opening has been passed.
        course.RunPast(ObstacleCourse.GapEnd + 5f);
        Assert.False(course.Hud.IsGameOver);
        // The runner's centre is at 1 when it stands on the track, so a height above zero means it
        // is still up there.
        Assert.True(course.Runner.Transform.Position.Y > 0f);
    }
}
