/*
 * Pins the order in which behaviours are created, enabled, started, updated and destroyed, and how
 * lookups find them. Most tests hang labelled CallRecorders on scene objects, let them write into
 * one list and compare it after chosen steps. Set connects a recorder to the list before its first
 * call, which works inside the Load callback and on inactive objects. On an active object made
 * later, create runs inside AddComponent, so CallRecorder.Shared must be filled beforehand.
 * Without removes the physics-step entries before comparing.
 */
namespace GearRun.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The negative order puts it ahead of recorders without the attribute.
    /// </summary>
    [RunOrder(-100)]
    private sealed class Early : CallRecorder;

    [Fact]
    public void Scene_load_creates_and_enables_in_run_order_then_hierarchy_order()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        host.Load("S", scene =>
        {
            var a = new SceneObject("A", scene);
            a.AddComponent<CallRecorder>().Set(calls, "a");
            var child = new SceneObject("B", scene);
            child.Transform.SetParent(a.Transform);
            // Sits on a child and is added after the parent's recorder, yet comes first in the
            // expected list: run order outranks hierarchy.
            child.AddComponent<Early>().Set(calls, "early");
            new SceneObject("C", scene).AddComponent<CallRecorder>().Set(calls, "c");
            Assert.Empty(calls); // nothing runs while the scene is being put together
        });
        Assert.Equal(["early.create", "early.enable", "a.create", "a.enable", "c.create", "c.enable"], calls);
        calls.Clear();
        host.Step();
        // A phase finishes for the three objects before the next begins, so the last start comes
        // before the first update.
        Assert.Equal(["early.start", "a.start", "c.start", "early.update", "a.update", "c.update", "early.late", "a.late", "c.late"], calls.Where(c => !c.EndsWith("fixed")));
    }

    [Fact]
    public void Objects_made_during_a_frame_are_created_at_once_and_start_next_frame()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        host.Load("S", scene =>
        {
            var spawner = new SceneObject("Spawner", scene).AddComponent<CallRecorder>().Set(calls, "spawner");
            spawner.OnUpdateDo = self =>
            {
                // Spawns in the first frame alone; otherwise the second frame would add another
                // object and spoil its expected list.
                if (self.World.Time.FrameCount != 1) return;
                // AddComponent runs create and enable before Set is reached, so the list goes in
                // through Shared and these two entries carry no label.
                CallRecorder.Shared = calls;
                new SceneObject("New").AddComponent<CallRecorder>().Set(calls, "new");
                // Reset so that recorders made later on this thread begin with a list of their
                // own.
                CallRecorder.Shared = null;
            };
        });
        calls.Clear();
        host.Step();
        Assert.Equal(["spawner.start", "spawner.update", "create", "enable", "spawner.late"], Without(calls, "fixed"));
        calls.Clear();
        host.Step();
        Assert.Equal(["new.start", "spawner.update", "new.update", "spawner.late", "new.late"], Without(calls, "fixed"));
    }

    [Fact]
    public void Inactive_objects_wait_for_activation_before_any_call()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        SceneObject? hidden = null;
        host.Load("S", scene =>
        {
            hidden = new SceneObject("Hidden", scene);
            hidden.SetActive(false);
            hidden.AddComponent<CallRecorder>().Set(calls, "h");
        });
        // Added after loading, but the object is still inactive, so create has to wait here too.
        var added = hidden!.AddComponent<CallRecorder>().Set(calls, "added");
        host.Step(3);
        Assert.Empty(calls);
        Assert.False(added.IsActiveAndEnabled);

        hidden.SetActive(true);
        Assert.Equal(["h.create", "h.enable", "added.create", "added.enable"], calls);
        calls.Clear();
        hidden.SetActive(false);
        hidden.SetActive(true);
        // The second activation enables again but does not create again.
        Assert.Equal(["h.disable", "added.disable", "h.enable", "added.enable"], calls);
        calls.Clear();
        host.Step();
        Assert.Equal(["h.start", "added.start", "h.update", "added.update", "h.late", "added.late"], Without(calls, "fixed"));
    }

    [Fact]
    public void Disabled_behaviour_gets_no_frame_calls_and_starts_when_first_enabled()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        CallRecorder? r = null;
        host.Load("S", scene =>
        {
            r = new SceneObject("A", scene).AddComponent<CallRecorder>().Set(calls, "r");
            r.Enabled = false;
        });
        host.Step(2);
        // The object is active, so create ran at load; switching off the behaviour holds back
        // enable, start and the frame calls.
        Assert.Equal(["r.create"], calls);
        calls.Clear();
        r!.Enabled = true;
        host.Step();
        Assert.Equal(["r.enable", "r.start", "r.update", "r.late"], Without(calls, "fixed"));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        SceneObject? parent = null;
        host.Load("S", scene =>
        {
            parent = new SceneObject("P", scene);
            parent.AddComponent<CallRecorder>().Set(calls, "p");
            var child = new SceneObject("C", scene);
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<CallRecorder>().Set(calls, "c");
        });
        host.Step();
        calls.Clear();
        SceneObject.Destroy(parent);
        Assert.False(parent!.IsDestroyed);
        Assert.Empty(calls);
        host.Step();
        // The marked objects live through one whole frame. Disable then reaches both parent and
        // child before either gets destroyed.
        Assert.Equal(["p.update", "c.update", "p.late", "c.late", "p.disable", "c.disable", "p.destroyed", "c.destroyed"], Without(calls, "fixed"));
        Assert.True(parent.IsDestroyed);
        Assert.Equal(0, host.Scene.RootCount);

        // Destroying at once needs no frame.
        var other = new SceneObject("O");
        SceneObject.DestroyNow(other);
        Assert.True(other.IsDestroyed);
    }

    [Fact]
    public void Component_lookups_search_self_first_then_children_or_parents()
    {
        using var host = new HeadlessHost();
        host.Load("S", _ => { });
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid");
        var leaf = new SceneObject("Leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var onMid = mid.AddComponent<CallRecorder>();
        var onLeaf = leaf.AddComponent<CallRecorder>();

        Assert.Same(onMid, root.GetComponentInChildren<CallRecorder>());
        Assert.Same(onLeaf, leaf.GetComponentInParent<CallRecorder>());
        Assert.Same(onMid, leaf.Parent!.GetComponentInParent<CallRecorder>());
        Assert.Null(root.GetComponent<CallRecorder>());
        var all = new List<CallRecorder>();
        root.GetComponentsInChildren(all);
        Assert.Equal([onMid, onLeaf], all);

        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<CallRecorder>());
        Assert.Same(onMid, root.GetComponentInChildren<CallRecorder>(includeInactive: true));
        // The leaf was not switched off itself, but its inactive parent hides it as well.
        Assert.Null(host.World.FindFirst<CallRecorder>());
        Assert.Same(onMid, host.World.FindFirst<CallRecorder>(includeInactive: true));
    }

    /// <summary>
    /// Matches by ending, because a label may stand in front, as in "a.fixed".
    /// </summary>
    private static List<string> Without(List<string> calls, string suffix) => calls.Where(c => !c.EndsWith(suffix)).ToList();
}

internal static class CallRecorderSetup
{
    /// <summary>
    /// Returns the recorder under its own type, so the call can be chained onto AddComponent.
    /// </summary>
    public static T Set<T>(this T recorder, List<string> calls, string label) where T : CallRecorder
    {
        recorder.Calls = calls;
        recorder.Label = label;
        return recorder;
    }
}
