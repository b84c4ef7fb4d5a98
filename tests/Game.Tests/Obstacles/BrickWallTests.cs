/*
 * Checks the brick wall in its main outcomes: a strong runner punches through, a weak one dies
 * after a short delay, a shield lets it pass, and a level already lost is not lost twice.
 * BuildWall puts the wall into an ObstacleCourse while the scene is built and fills the caller's
 * brick list, so tests can follow single bricks. Health or shield is set before the run starts.
 * The tests then run the player up to a chosen z and step frames to watch the wall react.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Obstacles;

namespace GearRun.Game.Tests.Obstacles;

public class BrickWallTests
{
    private const float WallZ = 12f;

    /// <summary>A wall of 6 × 5 bricks across the runner's lane; its trigger reaches 3 m out in front of the bricks.</summary>
    private static RedWall BuildWall(Scene scene, List<Brick> bricks, MotionClip? punch = null)
    {
        var root = new SceneObject("BrickWall", scene);
        root.Transform.Position = new Vector3(0, 0, WallZ);
        BoxCollider zone = root.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Center = new Vector3(0, 1.25f, -1.75f);
        // Around its centre at -1.75 the zone covers z 8.5 to 12 in the world, so a runner enters
        // it well before the bricks. Its width and height match the grid: 6 × 0.5 and 5 × 0.5.
        zone.Size = new Vector3(3, 2.5f, 3.5f);
        RedWall wall = root.AddComponent<RedWall>().With("_WallPunchClip", punch);
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 6; col++)
            {
                var o = new SceneObject($"Brick{row}_{col}", scene);
                o.Transform.SetParent(root.Transform, false);
                // Columns run from x -1.25 to 1.25 and rows from y 0.25 to 2.25, which centres the
                // wall on the lane and stands it on the ground.
                o.Transform.LocalPosition = new Vector3(-1.25f + col * 0.5f, 0.25f + row * 0.5f, 0);
                RigidBody body = o.AddComponent<RigidBody>();
                // A kinematic brick hangs in its place without falling; the tests take a body that
                // is still kinematic as a sign that the brick was not kicked.
                body.IsKinematic = true;
                BoxCollider box = o.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                // Slightly less than the 0.5 spacing, which leaves 2 cm between neighbours so they
                // do not touch each other.
                box.Size = new Vector3(0.48f, 0.48f, 0.48f);
                bricks.Add(o.AddComponent<Brick>());
            }
        return wall;
    }

    [Fact]
    public void A_strong_runner_punches_through_and_each_brick_it_touches_flies_once_then_goes()
    {
        var bricks = new List<Brick>();
        RedWall wall = null!;
        using var course = new ObstacleCourse(s => wall = BuildWall(s, bricks, new MotionClip { Name = "WallPunch", Length = 0.5f }));
        course.SetHealth(0.5f);
        course.StartRunning();
        // z 9 is half a metre inside the zone, so the punch must already be playing while the
        // bricks are still ahead.
        course.RunPast(WallZ - 3f);
        course.Host.Step(2);
        Assert.True(course.Anim.IsPlayingPunchAnimation);
        Assert.Equal(30, wall.BrickCount);

        var launched = new HashSet<Brick>();
        for (int frame = 0; frame < 60; frame++)
        {
            course.Host.Step();
            // Checked on each frame rather than at the end, because a second kick could fade
            // before the loop is over.
            foreach (Brick b in bricks)
            {
                if (!b.IsHit) continue;
                launched.Add(b);
                // One kick sends a brick off at about 30 m/s; a second would add as much again.
                Assert.True(b.Body!.Velocity.Length() < 42f, $"{b.Name} kicked again: {b.Body.Velocity}");
            }
        }

        Assert.False(course.Runner.IsDead);
        Assert.InRange(launched.Count, 4, 20); // the runner's lane, not the whole wall
        Assert.All(launched, b => Assert.True(b.Transform.Position.X < 0.8f)); // straight on or off to the left, never right
        Assert.All(bricks.Where(b => !b.IsHit), b => Assert.True(b.Body!.IsKinematic));
        Assert.True(course.Runner.Transform.Position.Z > WallZ + 2f);

        // Counted before the launched bricks vanish. After 240 more frames, 4 seconds, the count
        // must drop by exactly their number, so their bodies have left the physics world too.
        int bodies = course.Host.World.GetSystem<PhysicsWorld>().BodyCount;
        course.Host.Step(240);
        Assert.All(launched, b => Assert.True(b.IsDestroyed));
        Assert.Equal(bodies - launched.Count, course.Host.World.GetSystem<PhysicsWorld>().BodyCount);
    }

    [Fact]
    public void A_weak_runner_dies_at_the_wall_after_its_delay_and_no_brick_flies()
    {
        var bricks = new List<Brick>();
        RedWall wall = null!;
        using var course = new ObstacleCourse(s => wall = BuildWall(s, bricks));
        course.StartRunning();
        // Stops at z 7.5, a metre short of the zone, so the loop below can catch the very frame on
        // which the wall marks the runner weak.
        course.RunPast(WallZ - 4.5f);
        int frame = 0;
        while (!wall.IsPlayerWeak && frame++ < 60) course.Host.Step();
        Assert.True(wall.IsPlayerWeak);
        Assert.False(course.Runner.IsDead);
        Assert.All(bricks, b => Assert.False(b.GetComponent<Collider>()!.IsTrigger)); // it stands firm against the runner

        course.Host.Step(11); // 0.18 s
        Assert.False(course.Runner.IsDead);
        // Alive after 11 frames and dead after 13 puts the wall's delay between about 0.18 and
        // 0.22 seconds.
        course.Host.Step(2);
        Assert.True(course.Runner.IsDead);
        Assert.Equal(["hit"], course.GameOvers);
        course.Host.Step(30);
        Assert.DoesNotContain(bricks, b => b.IsHit);
        Assert.True(course.Runner.Transform.Position.Z < WallZ - 0.6f); // in front of the bricks, not among them
    }

    [Fact]
    public void With_the_shield_up_the_wall_neither_kills_nor_plays_the_punch()
    {
        var bricks = new List<Brick>();
        RedWall wall = null!;
        // Health is left as in the weak runner's test, so only the shield can save this one. The
        // clip is supplied, so a punch that does not play is not down to a missing clip.
        using var course = new ObstacleCourse(s => wall = BuildWall(s, bricks, new MotionClip { Name = "WallPunch", Length = 0.5f }));
        course.Hud.IsActivateShield = true;
        course.StartRunning();
        // z 10 is well inside the zone, where a strong runner would be punching by now.
        course.RunPast(WallZ - 2f);
        Assert.False(course.Anim.IsPlayingPunchAnimation);
        course.RunPast(WallZ + 3f);
        Assert.False(wall.IsPlayerWeak);
        Assert.False(course.Runner.IsDead);
        Assert.Contains(bricks, b => b.IsHit); // the bricks fly on their own
    }

    [Fact]
    public void A_runner_already_lost_when_the_walls_delay_runs_out_is_not_killed_again()
    {
        var bricks = new List<Brick>();
        RedWall wall = null!;
        using var course = new ObstacleCourse(s => wall = BuildWall(s, bricks));
        course.StartRunning();
        course.RunPast(WallZ - 4.5f);
        course.Host.RunUntil(() => wall.IsPlayerWeak, 60, "the wall marked weak");
        course.Hud.DeclareGameOver(true); // the level was lost some other way within the wall's delay
        // 30 frames are half a second, well past the wall's delay, so a second game over would
        // have been recorded by now.
        course.Host.Step(30);
        Assert.Equal(["fall"], course.GameOvers);
        Assert.False(course.Runner.IsDead);
    }
}
