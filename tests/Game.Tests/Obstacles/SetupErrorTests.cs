/*
 * Builds obstacle courses around pieces that are set up wrongly and checks that the exact message
 * naming the object is logged. Each row of BadSetups holds a title, an action that fills the scene
 * and the expected error; the theory hands the action to ObstacleCourse, looks for the error in
 * the log and then runs on past the piece to show that play continues.
 */
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Obstacles;

namespace GearRun.Game.Tests.Obstacles;

public class SetupErrorTests
{
    /// <summary>
    /// Gives the object a trigger box but no rigid body; the cone and brick rows rely on that for
    /// their errors.
    /// </summary>
    private static SceneObject Trigger(Scene s, string name, Vector3 at, int layer = 0)
    {
        var o = new SceneObject(name, s) { Layer = layer };
        o.Transform.Position = at;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 2, 1);
        return o;
    }

    public static TheoryData<string, Action<Scene>, string> BadSetups => new()
    {
        { "obstacle with a solid collider only", s => new SceneObject("Stump", s).AddComponent<BoxCollider>().SceneObject.AddComponent<Obstacle>().With("_IsThisRedWall", true),
            "Obstacle 'Stump' has no trigger collider on its object or its body: nothing can touch it." },
        { "obstacle without a body", s => Trigger(s, "Cone", new Vector3(3, 1, 30)).AddComponent<Obstacle>(),
            "Obstacle 'Cone' has no rigid body set: the shield cannot knock it away." },
        { "wall with no bricks", s => Trigger(s, "EmptyWall", new Vector3(3, 1, 30)).AddComponent<RedWall>(),
            "Brick wall 'EmptyWall' has no bricks: there is nothing to punch through." },
        { "brick without a body", s => Trigger(s, "LooseBrick", new Vector3(3, 1, 30)).AddComponent<Brick>(),
            "Brick 'LooseBrick' needs a collider and a rigid body on its own object; it stays in place." },
        { "fall zone on a layer the runner never meets", s =>
            {
                // The pair is switched off in this scene's own physics settings, and the trigger
                // then goes on layer 9, while the message names the runner's layer 7.
                s.World.GetSystem<PhysicsWorld>().Settings.SetLayersCollide(GameLayerNames.Layer("Gear"), GameLayerNames.Layer("PlayerBody"), false);
                Trigger(s, "DeafGap", new Vector3(3, -3, 30), layer: 9).AddComponent<FallTrigger>();
            },
            "Fall zone 'DeafGap': its trigger is on a layer that never meets the runner's layer 7: the runner passes through it unnoticed." },
    };

    [Theory]
    [MemberData(nameof(BadSetups))]
    public void A_badly_set_up_piece_says_which_object_and_the_run_goes_on(string _, Action<Scene> build, string error)
    {
        using var course = new ObstacleCourse(build);
        // The whole log is the failure message, so a reworded error shows up in the test output.
        Assert.True(course.ErrorLogged(error), string.Join("\n", course.Host.LogLines.Select(l => l.Text)));
        course.SetHealth(1f);
        course.StartRunning();
        // Pieces made by Trigger stand at z = 30, so 35 lies beyond them.
        course.RunPast(35f); // every frame runs without an exception
        Assert.False(course.Hud.IsGameOver);
    }
}
