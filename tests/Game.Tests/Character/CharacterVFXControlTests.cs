/*
 * Checks where CharacterVFXControl puts its jump effects, on a Course whose runner reaches full
 * speed and then meets a jump pad. The spawn flag picks the behaviour: when set, a copy of the
 * template appears as a new scene root; when clear, the existing object is moved. The tests
 * therefore count roots around the take-off and the landing, and compare positions with the feet
 * or the template.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Character;
using GearRun.Game.Movement;
using GearRun.Game.Tests.Movement;

namespace GearRun.Game.Tests.Character;

public class CharacterVFXControlTests
{
    [Fact]
    public void Shown_effects_move_to_the_feet_without_restarting_and_spawned_ones_are_copies()
    {
        Transform feet = null!, dust = null!, ring = null!;
        using var course = new Course((c, scene) =>
        {
            feet = Course.Point(scene, "Feet", new Vector3(0, 0, 0), c.Player.Transform);
            dust = Course.Point(scene, "LandingDust", new Vector3(50, 0, 50));
            ring = Course.Point(scene, "TakeOffRing", new Vector3(-50, 0, 50), yaw: 45f);
            ring.SceneObject.SetActive(false);
            // The two effects take opposite flags, so one jump covers both ways: the take-off ring
            // is copied and the landing dust is moved. All templates start about 70 units from the
            // feet's start, so a wrong position shows clearly.
            c.Player.SceneObject.AddComponent<CharacterVFXControl>()
                .With("legBottom", feet)
                .With("jumpStartParticle", ring).With("willSpawnJumpStartParticle", true)
                .With("jumpEndParticle", dust).With("willSpawnJumpEndParticle", false);
            Course.Pad(scene, 150, JumpMode.CanJumpBoth, Course.Desc(up: 6f, clip: new MotionClip { Name = "Jump" }));
        });
        course.StartAndReachFullSpeed();
        // Counted after the run-up, so that objects created while starting are not mistaken for
        // the effect's copy.
        int roots = course.Host.Scene.RootCount;
        course.Host.RunUntil(() => course.Jump.IsJumping, 600, "the take-off");
        Assert.Equal(roots + 1, course.Host.Scene.RootCount);
        Assert.False(ring.SceneObject.ActiveSelf); // the template itself stays put
        SceneObject copy = course.Host.Scene.GetRoot(course.Host.Scene.RootCount - 1);
        Assert.True(copy.ActiveInHierarchy);
        Assert.True(Vector3.Distance(copy.Transform.Position, feet.Position) < 1f);
        Assert.True(Rotation.Angle(copy.Transform.Rotation, ring.Rotation) < 0.01f);

        course.Host.RunUntil(() => !course.Jump.IsInAir, 300, "the landing");
        Assert.True(Vector3.Distance(dust.Position, feet.Position) < 2f);
        // Still only one root more than before the jump: landing moved the dust itself and added
        // no copy.
        Assert.Equal(roots + 1, course.Host.Scene.RootCount);
    }

    [Fact]
    public void Without_feet_a_copy_stands_where_its_template_is_and_a_runner_without_paths_still_gets_jump_effects()
    {
        Transform ring = null!;
        using var course = new Course((c, scene) =>
        {
            ring = Course.Point(scene, "TakeOffRing", new Vector3(-50, 0, 50));
            var vfx = new SceneObject("Effects", scene);
            vfx.Transform.SetParent(c.Player.Transform, keepWorldPose: false);
            vfx.AddComponent<CharacterVFXControl>().With("jumpStartParticle", ring).With("willSpawnJumpStartParticle", true);
            Course.Pad(scene, 150, JumpMode.CanJumpBoth, Course.Desc(up: 6f, clip: new MotionClip { Name = "Jump" }));
        }, playerPaths: false);
        course.StartAndReachFullSpeed();
        int roots = course.Host.Scene.RootCount;
        course.Host.RunUntil(() => course.Jump.IsJumping, 600, "the take-off");
        // Roots are indexed from zero, so the old count is the index of the first root added
        // since.
        SceneObject copy = course.Host.Scene.GetRoot(roots);
        Assert.Equal(ring.Position, copy.Transform.Position);
        Assert.Empty(course.Errors);
    }
}
