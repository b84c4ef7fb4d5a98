/*
 * Checks that the physics does not keep an old scene alive after another has been loaded. LoadPile
 * builds and steps a crowded scene and returns only a weak reference to one of its boxes; the test
 * then loads a small scene, steps it, forces a collection and expects the box to be gone.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using GearRun.Engine;

namespace GearRun.Engine.Tests.Physics;

public class SceneReleaseTests
{
    /// <summary>A busy scene: a pile of boxes with many contacts, stepped until they have all met; returns one box, weakly.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadPile(HeadlessHost host)
    {
        SceneObject? first = null;
        host.Load("Pile", s =>
        {
            var ground = new SceneObject("Ground", s);
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
            for (int i = 0; i < 200; i++)
            {
                var o = new SceneObject("Box" + i, s);
                // The division is whole, so ten boxes share a row: number 37 stands at x = 2, y =
                // 0.5 + 3 × 0.6 = 2.3.
                o.Transform.Position = new Vector3(i % 10 - 5, 0.5f + i / 10 * 0.6f, 0);
                o.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
                o.AddComponent<RigidBody>();
                first ??= o;
            }
        });
        host.Step(60);
        // Strong references stay in this frame, which is never inlined into the caller, so none
        // outlives the call there.
        return new WeakReference(first);
    }

    [Fact]
    public void A_scene_with_many_contacts_is_let_go_once_a_quieter_one_has_replaced_it()
    {
        using var host = new HeadlessHost(delta: 0.02f);
        WeakReference box = LoadPile(host);
        host.Load("Quiet", s =>
        {
            new SceneObject("Ground", s).AddComponent<BoxCollider>();
            var one = new SceneObject("One", s) { Transform = { Position = new Vector3(0, 1, 0) } };
            one.AddComponent<BoxCollider>();
            one.AddComponent<RigidBody>();
        });
        host.Step(30);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass takes what finalizers had still kept reachable during the first.
        GC.Collect();
        Assert.False(box.IsAlive, "the physics still holds a collider of the scene before");
    }
}
