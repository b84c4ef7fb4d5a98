/*
 * Checks that WorldCensus counts a scene's contents and that loading another scene brings every
 * count back to zero. Busy starts work that would outlast the test, so only the unload can end it.
 */
using System.Collections;
using System.Numerics;

namespace GearRun.Engine.Tests;

public class WorldCensusTests
{
    [Fact]
    public void The_census_counts_what_a_scene_holds_and_a_load_gives_all_of_it_back()
    {
        using var host = new HeadlessHost();
        host.Load("Busy", scene =>
        {
            var crate = new SceneObject("Crate", scene);
            new SceneObject("Lid", scene).Transform.SetParent(crate.Transform);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<RigidBody>();
            crate.AddComponent<Busy>();
        });
        // The step lets OnStart run; before it there would be no routine, delayed call or tween to
        // count.
        host.Step();

        WorldCensus busy = WorldCensus.Take(host.World);
        Assert.Equal((2, 1, 1, 1, 1, 1), (busy.SceneObjects, busy.Bodies, busy.Colliders, busy.Routines, busy.DelayedCalls, busy.Tweens));
        // The three components are the collider, the body and Busy; the transforms of the two
        // objects are not counted.
        Assert.Equal((3, 1), (busy.Components, busy.ListedBehaviours));

        host.Load("Empty", _ => { });
        host.Step();
        Assert.Equal(default, WorldCensus.Take(host.World));
    }

    private sealed class Busy : Behaviour
    {
        protected internal override void OnStart()
        {
            // The routine never ends and the other two last 60 seconds, so all three are still
            // pending when the census is taken.
            StartRoutine(Forever());
            CallLater(nameof(Later), 60f);
            Tween.Move(Transform, new Vector3(0f, 0f, 10f), 60f);
        }

        protected internal override void OnUpdate()
        {
        }

        private void Later()
        {
        }

        private static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }
}
