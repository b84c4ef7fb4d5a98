/*
 * Checks how the scene manager changes scenes, driving a HeadlessHost frame by frame and reading
 * back what happened. CallRecorder components write their callbacks into a shared list, so the
 * order of that list is the evidence for which objects ran, stopped or were never started. A
 * requested load is carried out by the next Step, so the tests look at the state both before and
 * after stepping. The collection test uses weak references instead, and the failure tests turn
 * rethrowing off so that errors reach the log, the LoadFailed event and the error banner.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace GearRun.Engine.Tests.Core;

public class SceneLoadTests
{
    [Fact]
    public void A_load_takes_effect_next_frame_and_kept_objects_survive_it()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        var unloaded = new List<string>();
        // A scene's build index is its position in this list, so Boot is 0 and Level is 1.
        host.World.Scenes.SetBuildList(
        [
            new CodeScene("Boot", scene =>
            {
                var keeper = new SceneObject("Keeper", scene);
                keeper.AddComponent<CallRecorder>().Set(calls, "keeper");
                keeper.KeepAcrossLoads();
                new SceneObject("Local", scene).AddComponent<CallRecorder>().Set(calls, "local");
            }),
            new CodeScene("Level", scene => new SceneObject("LevelThing", scene).AddComponent<CallRecorder>().Set(calls, "level")),
        ]);
        host.World.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);
        host.LoadBuildIndex(0);
        host.Step();

        // Entries from Boot's own start-up are dropped, so the list below holds only what the load
        // causes.
        calls.Clear();
        host.World.Scenes.LoadScene(1);
        // The request alone changes nothing: the old scene is still active and no callback has run
        // until the next Step.
        Assert.Equal("Boot", host.World.Scenes.ActiveScene.Name);
        Assert.Empty(calls);

        host.Step();
        Assert.Equal("Level", host.World.Scenes.ActiveScene.Name);
        Assert.Equal(1, host.World.Scenes.ActiveScene.BuildIndex);
        Assert.Contains("Boot", unloaded);
        // The old scene is disabled and destroyed before the new one is created, and the new
        // object starts before anything updates. Keeper shows only an update, so the load neither
        // disabled nor restarted it. Fixed-step entries are filtered out because they are not part
        // of the order being checked.
        Assert.Equal(["local.disable", "local.destroyed", "level.create", "level.enable", "level.start", "keeper.update", "level.update"], calls.Where(c => !c.EndsWith("fixed")).Take(7));
        Assert.NotNull(host.World.FindFirst<CallRecorder>());
        // A kept object moves out of its scene and becomes a root of the persistent scene, which
        // is how it outlives Boot.
        Assert.Equal("Keeper", host.World.Scenes.PersistentScene.GetRoot(0).Name);
        Assert.Equal(2, host.World.Scenes.SceneCountInBuild);
        Assert.Equal("Level", host.World.Scenes.GetSceneNameByBuildIndex(1));
        // The list has indices 0 and 1, so 2 is the first one past the end; the name lookup
        // answers null where LoadScene would throw.
        Assert.Null(host.World.Scenes.GetSceneNameByBuildIndex(2));
    }

    [Fact]
    public void A_scene_that_fails_to_build_leaves_nothing_running()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Assert.Throws<InvalidOperationException>(() => host.Load("Broken", scene =>
        {
            // The object and its component exist before the throw, so the failed load has
            // something half made to clear away.
            new SceneObject("Made", scene).AddComponent<CallRecorder>().Set(calls, "made");
            throw new InvalidOperationException("bad data");
        }));
        host.Step(2);
        Assert.Empty(calls);
        // Inactive objects are searched too, so one that was merely switched off and left behind
        // would also fail the test.
        Assert.Null(host.World.FindFirst<CallRecorder>(includeInactive: true));
    }

    [Fact]
    public void Loading_an_index_outside_the_build_is_refused()
    {
        using var host = new HeadlessHost();
        // No build list has been set here, and the refusal comes from the call itself rather than
        // from a later Step.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.World.Scenes.LoadScene(3));
    }

    [Theory]
    [InlineData(true, false, 5)]
    [InlineData(false, true, 5)]
    [InlineData(false, true, 1)] // the pairs the unload ended are still the step before's pairs
    public void A_level_is_collected_once_a_smaller_one_has_run_after_it(bool drawn, bool colliding, int frames)
    {
        // Engine buffers are reused frame after frame; a slot the smaller level leaves unwritten must not keep the
        // bigger one's objects, each of which would hold its whole unloaded scene.
        using var host = new HeadlessHost(delta: 0.02f);
        // Weak references do not keep the boxes alive, so any still alive at the end is being held
        // by something in the engine.
        var left = new List<WeakReference>();
        host.Load("Big", scene => Build(scene, 40, drawn, colliding, left));
        host.Step(5);
        host.Load("Small", scene => Build(scene, 1, drawn, colliding, null));
        host.Step(frames);

        Settle();
        Assert.Equal(0, left.Count(w => w.IsAlive));
    }

    private static void Build(Scene scene, int count, bool drawn, bool colliding, List<WeakReference>? weak)
    {
        new SceneObject("Camera", scene).AddComponent<SceneCamera>();
        var floor = new SceneObject("Floor", scene);
        // The floor is 1 high and centred at -0.5, which puts its top at 0, exactly where the unit
        // boxes centred at 0.5 have their undersides.
        floor.Transform.Position = new Vector3(0f, -0.5f, 10f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        for (int i = 0; i < count; i++)
        {
            // Side by side and touching, so the boxes pair with each other as well as with the floor.
            var box = new SceneObject("Box " + i, scene);
            // With 40 boxes X runs from -20 to 19, one unit apart; the collider width of 1.01
            // makes neighbours overlap by 0.01.
            box.Transform.Position = new Vector3(i - count * 0.5f, 0.5f, 10f);
            if (drawn) box.AddComponent<ModelRenderer>().UseShape(PrimitiveShape.Cube);
            if (colliding)
            {
                box.AddComponent<BoxCollider>().Size = new Vector3(1.01f, 1f, 1f);
                box.AddComponent<RigidBody>();
            }
            weak?.Add(new WeakReference(box));
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Settle()
    {
        // The first collection queues unreachable objects that have finalizers, the wait lets
        // those run, and the second collection takes what they released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}

public class SceneLoadFailureTests
{
    [Fact]
    public void A_player_world_logs_a_scene_that_fails_to_build_and_goes_on_stepping()
    {
        using var host = new HeadlessHost(rethrowExceptions: false);
        host.World.Scenes.SetBuildList([new CodeScene("Broken", _ => throw new InvalidOperationException("bad level file"))]);
        host.World.Scenes.LoadScene(0);
        host.Step(3);
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("bad level file"));
        // The failed load does not cost a frame: three steps still count as three.
        Assert.Equal(3, host.World.Time.FrameCount);
    }

    [Fact]
    public void A_scene_that_fails_to_build_while_playing_leaves_the_running_scene_as_it_was()
    {
        using var host = new HeadlessHost(rethrowExceptions: false);
        var calls = new List<string>();
        var failures = new List<string>();
        host.World.Scenes.SetBuildList(
        [
            new CodeScene("Good", scene => new SceneObject("Runner", scene).AddComponent<CallRecorder>().Set(calls, "good")),
            new CodeScene("Broken", scene =>
            {
                // Half is made before the throw, so any "half" entry in the list would mean that
                // part of the broken scene had run.
                new SceneObject("Half", scene).AddComponent<CallRecorder>().Set(calls, "half");
                throw new ContentException(new ContentError("scenes/Broken.scene.json", "$.objects[0]", "the layer 40 is not 0 to 31"));
            }),
        ]);
        host.World.Scenes.LoadFailed += (source, e) => failures.Add(source.Name + ": " + e.Message);
        host.LoadBuildIndex(0);
        host.Step();
        // Clearing here means that a disable or destroyed entry found later can only come from the
        // failed load.
        calls.Clear();

        host.World.Scenes.LoadScene(1);
        host.Step();

        Assert.Equal("Good", host.Scene.Name);
        Assert.True(host.Scene.IsLoaded);
        Assert.DoesNotContain(calls, c => c.StartsWith("half") || c.EndsWith("disable") || c.EndsWith("destroyed"));
        Assert.Contains("good.update", calls);
        // The handler adds the scene name in front; the rest is the exception's own message, made
        // of file, place and problem.
        Assert.Equal(["Broken: scenes/Broken.scene.json: $.objects[0]: the layer 40 is not 0 to 31"], failures);
        Assert.IsType<ContentException>(host.World.Scenes.LoadError);
        LogLine error = Assert.Single(host.LogLines, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain("\n", error.Text); // the loader's message, not a stack trace
        Assert.Contains("the layer 40", error.Text);
        // The player sees it on screen too, until a level loads again.
        ErrorBanner.Message shown = Assert.Single(host.World.GetSystem<ErrorBanner>().Messages);
        Assert.Contains("Broken", shown.Title);
        Assert.Equal(["scenes/Broken.scene.json: $.objects[0]: the layer 40 is not 0 to 31"], shown.Lines);

        host.World.Scenes.LoadScene(0);
        host.Step();
        // A load that succeeds clears the stored error and takes the banner down.
        Assert.Null(host.World.Scenes.LoadError);
        Assert.False(host.World.GetSystem<ErrorBanner>().IsShowing);
    }
}
