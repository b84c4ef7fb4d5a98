/*
 * Checks that DelayManager.DelayedCall runs actions once enough game time has passed, on a service
 * object that it creates when the scene has no manager. The hosts step by a fixed 0.1 seconds, so
 * the tests can name the step in which a call is due. Pending calls belong to the loaded scene and
 * its world: loading another scene drops them, and two worlds each keep their own service.
 */
using GearRun.Engine;
using GearRun.Libs.Entities;

namespace GearRun.Libs.Entities.Tests;

public class DelayManagerTests
{
    /// <summary>
    /// Looks at root objects only and compares names, so a manager placed on an object with another
    /// name is not counted.
    /// </summary>
    private static int ServiceObjects(Scene scene)
    {
        int count = 0;
        for (int i = 0; i < scene.RootCount; i++)
            if (scene.GetRoot(i).Name == DelayManager.ServiceObjectName) count++;
        return count;
    }

    [Fact]
    public void Calls_run_after_their_game_time_on_one_hidden_service_object()
    {
        using var host = new HeadlessHost(delta: 0.1f);
        host.Load("Test", _ => { });
        host.Step();
        var order = new List<string>();

        // Asked for first but due last: 0.45 is reached in the fifth step, at 0.5, while 0.15 is
        // reached in the second, at 0.2. The order must follow the delays and not the requests.
        DelayManager.DelayedCall(() => order.Add("late"), 0.45f);
        DelayManager.DelayedCall(() => order.Add("early"), 0.15f);
        // A null action must be tolerated and must not disturb the calls around it.
        DelayManager.DelayedCall(null, 0.1f);

        Assert.Equal(1, ServiceObjects(host.Scene));
        SceneObject service = host.Scene.Find(DelayManager.ServiceObjectName)!;
        Assert.True(service.HideFlags.HasFlag(HideFlags.HideInHierarchy));
        host.Step();
        Assert.Empty(order);
        host.Step();
        Assert.Equal(["early"], order);
        host.Step(2);
        Assert.Equal(["early"], order);
        host.Step();
        Assert.Equal(["early", "late"], order);
    }

    [Fact]
    public void Calls_wait_while_game_time_stands_still()
    {
        using var host = new HeadlessHost(delta: 0.1f);
        host.Load("Test", _ => { });
        host.Step();
        bool ran = false;
        // At scale 0 the steps go on but game time does not, so the 0.05 delay stays pending
        // through all five.
        host.World.Time.TimeScale = 0f;

        DelayManager.DelayedCall(() => ran = true, 0.05f);
        host.Step(5);
        Assert.False(ran);

        host.World.Time.TimeScale = 1f;
        // One step at normal scale adds 0.1, which covers the whole delay.
        host.Step();
        Assert.True(ran);
    }

    [Fact]
    public void A_scene_load_drops_pending_calls_and_the_next_call_makes_a_new_service()
    {
        using var host = new HeadlessHost(delta: 0.1f);
        host.Load("First", _ => { });
        host.Step();
        bool ran = false;
        DelayManager.DelayedCall(() => ran = true, 0.2f);

        // The load comes before any step, so the call is still pending; the five steps that follow
        // cover 0.5 seconds, well past its 0.2.
        host.Load("Second", _ => { });
        host.Step(5);
        Assert.False(ran);
        Assert.Equal(0, ServiceObjects(host.Scene));

        // With the earlier service gone along with its scene, this call has to create a fresh one.
        DelayManager.DelayedCall(() => ran = true, 0.1f);
        Assert.Equal(1, ServiceObjects(host.Scene));
        host.Step(2);
        Assert.True(ran);
    }

    [Fact]
    public void A_manager_placed_in_the_scene_serves_the_calls()
    {
        using var host = new HeadlessHost(delta: 0.1f);
        host.Load("Test", scene => new SceneObject("Services", scene).AddComponent<DelayManager>());
        host.Step();
        bool ran = false;

        DelayManager.DelayedCall(() => ran = true, 0.1f);
        host.Step(2);

        Assert.True(ran);
        // The manager under "Services" took the call, so no hidden service object was created.
        Assert.Equal(0, ServiceObjects(host.Scene));
    }

    [Fact]
    public void A_world_loaded_on_one_thread_runs_its_delayed_calls_on_the_thread_that_steps_it()
    {
        var order = new List<string>();
        HeadlessHost? loaded = null;
        var loader = new Thread(() =>
        {
            loaded = new HeadlessHost(delta: 0.1f);
            loaded.Load("Test", _ => { });
            DelayManager.DelayedCall(() => order.Add("asked at load"), 0.15f);
        });
        loader.Start();
        // Join makes the loading thread finish first, so its writes to loaded and order are
        // visible here and the list is not used by two threads at once.
        loader.Join();
        using HeadlessHost host = loaded!;
        // The world was created on the other thread; it has to become current here before
        // DelayedCall and Step are used on this one.
        host.World.MakeCurrent();

        DelayManager.DelayedCall(() => order.Add("asked later"), 0.25f);
        host.Step(5);

        // Five steps cover 0.5 seconds, enough for both 0.15 and 0.25. The single service object
        // shows that the later request reused the one made while loading.
        Assert.Equal(["asked at load", "asked later"], order);
        Assert.Equal(1, ServiceObjects(host.Scene));
    }

    [Fact]
    public void Two_worlds_on_one_thread_keep_one_service_each()
    {
        using var first = new HeadlessHost(delta: 0.1f);
        first.Load("First", _ => { });
        using var second = new HeadlessHost(delta: 0.1f);
        second.Load("Second", _ => { });
        int ran = 0;

        for (int i = 0; i < 3; i++)
        {
            foreach (HeadlessHost host in new[] { first, second })
            {
                host.Step();
                // DelayedCall takes no world as argument. It is called right after each host's
                // step, so the requests alternate between the two worlds.
                DelayManager.DelayedCall(() => ran++, 0.05f);
            }
        }
        // The calls of the last round were asked after the step and need one more to become due;
        // three rounds in two worlds make 6.
        first.Step();
        second.Step();

        Assert.Equal(6, ran);
        Assert.Equal(1, ServiceObjects(first.Scene));
        Assert.Equal(1, ServiceObjects(second.Scene));
    }
}
