/*
 * Gathers the calls of a behaviour, its routine, an engine system and the draw callback in one
 * list and compares it with the expected order. Probe and PhaseProbe must write to that same list,
 * or their order relative to each other would be lost. The list is cleared between checks so that
 * a comparison covers its own frames.
 */
using System.Collections;

namespace GearRun.Engine.Tests.Core;

public class FrameOrderTests
{
    private sealed class Probe : CallRecorder
    {
        protected internal override void OnStart()
        {
            base.OnStart();
            StartRoutine(Loop());
        }

        private IEnumerator Loop()
        {
            // A full turn spans two frames: the physics wait resumes in the first, and the null
            // wait begun there resumes after the updates of the second, whose end closes the turn.
            while (true)
            {
                yield return Wait.PhysicsStep;
                Calls.Add("routine.physics");
                yield return null;
                Calls.Add("routine.frame");
                yield return Wait.EndOfFrame;
                Calls.Add("routine.endOfFrame");
            }
        }
    }

    [Fact]
    public void One_frame_runs_every_step_in_the_documented_order()
    {
        using var host = new HeadlessHost(delta: 0.02f);
        var calls = new List<string>();
        Probe? probe = null;
        host.Load("Order", scene =>
        {
            probe = new SceneObject("Probe", scene).AddComponent<Probe>();
            // Must happen inside the callback, because create and enable are recorded before Load
            // returns.
            probe.Calls = calls;
        });
        host.World.GetSystem<PhaseProbe>().Calls = calls;
        host.World.Draw = _ => calls.Add("draw");
        Assert.Equal(["create", "enable"], calls);

        // Frame 1: no physics-step call before the first-frame call; the routine starts inside it.
        calls.Clear();
        host.Step();
        Assert.Equal(["system.fixed", "start", "update", "system.tweens", "system.animate", "late", "system.afterLate", "draw", "system.endOfFrame"], calls);

        // Frame 2: the physics wait resumes after the step, the frame wait after updates, end of frame after drawing.
        calls.Clear();
        host.Step();
        host.Step();
        Assert.Equal(
        [
            "fixed", "system.fixed", "routine.physics", "update", "system.tweens", "system.animate", "late", "system.afterLate", "draw", "system.endOfFrame",
            "fixed", "system.fixed", "update", "routine.frame", "system.tweens", "system.animate", "late", "system.afterLate", "draw", "routine.endOfFrame", "system.endOfFrame",
        ], calls);

        SceneObject.Destroy(probe!.SceneObject);
        calls.Clear();
        host.Step();
        // Read from the end of the list, as the object still gets its frame calls before it goes.
        Assert.Equal("disable", calls[^2]);
        Assert.Equal("destroyed", calls[^1]);
    }
}
