/*
 * Pins down the life of the input hub: how it starts its modules, which hub answers the static
 * HInput calls, and when it ends. Most tests load a scene through InputRig and read the journal
 * that RecordingModule fills, so both the order and the number of calls are checked. Loading
 * already writes camera and init entries, so tests interested only in later calls clear the
 * journal first. The rest build scenes by hand where they need two hubs or a hub below a parent.
 */
using GearRun.Engine;
using GearRun.Libs.Input;

namespace GearRun.Libs.Input.Tests;

public class HubTests
{
    [Theory]
    [InlineData(false, HInput.NoHubForModule)]
    [InlineData(true, HInput.NoHubForCamera)]
    public void Static_operations_without_a_live_hub_fail_with_their_texts(bool camera, string text)
    {
        using var rig = new InputRig().Load([new TapControl()]);
        // Kept as a delegate so that the very same call can be made with the hub alive and again
        // after it is gone.
        Action call = camera ? () => HInput.OnSetRenderingCamera(null) : () => HInput.GetModule<TapControl>();
        call(); // fine while the hub lives

        // Destroys the hub at once, with no frame stepped before the static call is repeated.
        SceneObject.DestroyNow(rig.Hub!.SceneObject);

        var e = Assert.Throws<InvalidOperationException>(call);
        Assert.Equal(text, e.Message);
    }

    [Theory]
    [InlineData(CameraPlace.BeforeHub)]
    [InlineData(CameraPlace.AfterHub)]
    [InlineData(CameraPlace.None)]
    public void Creation_hands_over_the_camera_then_initialises_and_every_frame_processes_in_list_order(CameraPlace place)
    {
        var journal = new List<string>();
        // The null entry stands for an empty slot in the list: the hub must pass over it and still
        // reach B.
        using var rig = new InputRig().Load([new RecordingModule(journal, "A"), null, new RecordingModule(journal, "B")], camera: place);
        string cam = place == CameraPlace.None ? "none" : "Cam";
        // The camera goes to all modules before the first init, so a module can rely on it in
        // OnInitInput. A camera added after the hub is still found, and with no camera in the
        // scene the modules are told null, noted as "none".
        Assert.Equal([$"A:camera {cam}", $"B:camera {cam}", "A:init", "B:init"], journal);

        journal.Clear();
        rig.Host.Step(2);
        Assert.Equal(["A:process", "B:process", "A:process", "B:process"], journal);
    }

    [Fact]
    public void A_hub_without_a_module_list_gets_an_empty_one()
    {
        // Load passes the null straight to Hub.inputs, so the list asserted below is one the hub
        // made itself.
        using var rig = new InputRig().Load(null);
        rig.Host.Step();
        Assert.NotNull(rig.Hub!.inputs);
        Assert.Null(HInput.GetModule<TapControl>());
    }

    [Fact]
    public void GetModule_matches_the_exact_type_and_takes_the_last_of_several()
    {
        var journal = new List<string>();
        var first = new RecordingModule(journal, "first");
        var loud = new LoudRecordingModule(journal, "loud");
        var last = new RecordingModule(journal, "last");
        using var rig = new InputRig().Load([first, loud, null, last]);

        // Both first and last match exactly, and the later one wins; the null between them does no
        // harm.
        Assert.Same(last, HInput.GetModule<RecordingModule>());
        Assert.Same(loud, HInput.GetModule<LoudRecordingModule>());
        // Asking for the base type finds nothing, although all the listed modules derive from it.
        Assert.Null(HInput.GetModule<BaseInputModule>());
        Assert.Null(HInput.GetModule<TapControl>());

        // This rig's world is now the one the static lookup uses. Its only module derives from
        // RecordingModule, which is not enough for a match.
        using var onlyDerived = new InputRig().Load([loud]);
        Assert.Null(HInput.GetModule<RecordingModule>());
    }

    [Fact]
    public void A_second_hub_destroys_its_own_object_and_never_runs_its_modules()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        HInput? first = null, second = null;
        host.Load("Two hubs", s =>
        {
            first = new SceneObject("First", s).AddComponent<HInput>();
            // The list is set after AddComponent, yet the journal shows these modules being
            // initialised, so the hub must not start up before the load callback has filled it in.
            first.inputs = [new RecordingModule(journal, "one")];
            var other = new SceneObject("Second", s);
            // Gives the second hub's object a child, so the object to be destroyed is not a bare
            // one.
            new SceneObject("Child", s).Transform.SetParent(other.Transform);
            second = other.AddComponent<HInput>();
            second.inputs = [new RecordingModule(journal, "two")];
        });
        host.Step();

        Assert.True(second!.SceneObject.IsDestroyed);
        Assert.False(first!.SceneObject.IsDestroyed);
        Assert.Same(first, HInput.Instance);
        // No "two" entry may appear, not even for the camera: the surplus hub has to give way
        // before it touches its modules.
        Assert.Equal(["one:camera none", "one:init", "one:process"], journal);
    }

    [Fact]
    public void OnSetRenderingCamera_reaches_every_module()
    {
        var journal = new List<string>();
        using var rig = new InputRig().Load([new RecordingModule(journal, "A"), new RecordingModule(journal, "B")]);
        var other = new SceneObject("Other").AddComponent<SceneCamera>();
        // Drops the camera and init entries written while loading, leaving only what the static
        // call causes.
        journal.Clear();

        HInput.OnSetRenderingCamera(other);

        Assert.Equal(["A:camera Other", "B:camera Other"], journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_persistent_hub_outlives_its_scene_and_keeps_its_modules_state(bool persist)
    {
        var tap = new TapControl();
        using var rig = new InputRig().Load([tap], persist);
        HInput firstHub = rig.Hub!;
        rig.Host.Tap(InputRig.Centre);
        Assert.True(tap.IsGameStarted);

        // The next level brings its own hub over the same shared module.
        rig.Load([tap], scene: "Next");
        rig.Host.Step();

        // With persist true the first hub survives the load and the newcomer gives way, so the tap
        // module keeps its started state. With persist false the first hub goes with its scene,
        // the new one takes over the same module, and the started state is expected back at false.
        Assert.Equal(persist, !firstHub.IsDestroyed);
        Assert.Same(persist ? firstHub : rig.Hub, HInput.Instance);
        Assert.Equal(persist, tap.IsGameStarted);
    }

    [Fact]
    public void A_persistent_hub_below_another_object_stays_with_its_scene_and_still_comes_up()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        host.Load("Nested", s =>
        {
            var parent = new SceneObject("Parent", s);
            var child = new SceneObject("Child", s);
            child.Transform.SetParent(parent.Transform);
            HInput hub = child.AddComponent<HInput>();
            hub.persistAcrossScenes = true;
            hub.inputs = [new RecordingModule(journal, "A")];
        });

        // A hub below a parent cannot be carried over on its own, so the request to persist ends
        // in a warning while start-up runs as usual.
        Assert.Equal(["A:camera none", "A:init"], journal);
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_world_loaded_on_one_thread_keeps_its_hub_on_the_thread_that_steps_it()
    {
        var journal = new List<string>();
        var tap = new TapControl();
        // The window host loads the level on a worker while the window opens, then steps it on the main thread.
        InputRig? loaded = null;
        var loader = new Thread(() => loaded = new InputRig().Load([new RecordingModule(journal, "A"), tap]));
        loader.Start();
        // Join makes sure that the load has finished and that its result is visible here before
        // loaded is read.
        loader.Join();
        using InputRig rig = loaded!;
        // The world was loaded on another thread, so it is made current on this one before the
        // static lookups are used.
        rig.Host.World.MakeCurrent();

        Assert.Same(rig.Hub, HInput.Instance);
        Assert.Same(tap, HInput.GetModule<TapControl>());
        journal.Clear();
        rig.Host.Step();
        // Only a process entry: changing threads must not initialise the module again. TapControl
        // writes nothing to the journal.
        Assert.Equal(["A:process"], journal);
        rig.Host.Tap(InputRig.Centre);
        Assert.True(tap.IsGameStarted);
    }

    [Fact]
    public void Two_worlds_on_one_thread_keep_their_own_hubs()
    {
        var journal = new List<string>();
        using var first = new InputRig().Load([new RecordingModule(journal, "first")]);
        using var second = new InputRig().Load([new RecordingModule(journal, "second")]);
        journal.Clear();

        first.Host.Step();
        second.Host.Step();
        first.Host.Step();

        // Stepping the worlds in turn shows that each step runs only its own world's hub, though
        // the second was loaded later.
        Assert.Equal(["first:process", "second:process", "first:process"], journal);
        // Asks for the hub by world, so the answer does not depend on which world was stepped
        // last.
        Assert.Same(first.Hub, WorldInstance<HInput>.In(first.Host.World));
        Assert.Same(second.Hub, WorldInstance<HInput>.In(second.Host.World));
    }
}
