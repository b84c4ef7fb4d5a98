/*
 * Tests when an animation graph runs within a frame, which delta it is given, and what stops it or
 * makes it refuse a call. Most tests use one shared graph, clip into mixer into script node into
 * output, and a ScriptProbe whose recorded deltas show how often the graph was prepared. The
 * spine's yaw shows whether bones were written: tests set it by hand, step the host and see if the
 * value survives.
 */
namespace GearRun.Engine.Tests.Animation;

public class GraphFrameTests
{
    /// <summary>
    /// The clip starts at weight 0, so the spine stays in its bind pose until a test raises it to 1
    /// and gets 90 degrees. Creation order matters as well: the clip is the second node, and a test
    /// fetches it as node 1.
    /// </summary>
    private static (AnimationGraph graph, ScriptProbe probe, MixerNode mixer) Build(Rig rig)
    {
        var graph = new AnimationGraph("g");
        var mixer = graph.CreateMixer();
        mixer.AddInput(graph.CreateClipNode(Rig.SpinePose("turned", 90f)), 0f);
        var probe = new ScriptProbe();
        var script = graph.CreateScriptNode(probe, 1);
        script.Connect(0, mixer, 1f);
        graph.CreateOutput("out", rig.Animator, script);
        return (graph, probe, mixer);
    }

    [Fact]
    public void Preparation_runs_after_routines_and_its_weights_show_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        Rig rig = null!;
        host.Load("Prepare", scene => rig = Rig.Build(scene));
        var (graph, probe, mixer) = Build(rig);
        var phases = new List<FramePhase>();
        // The weight is raised from inside the preparation, so reaching 90 degrees after a single
        // step proves that blending comes after preparation in the same frame.
        probe.OnPrepare = _ =>
        {
            phases.Add(host.World.Phase);
            mixer.SetInputWeight(0, 1f);
        };
        graph.Play();

        host.Step();

        Assert.Equal([FramePhase.Animation], phases);
        Assert.Equal(90f, rig.SpineYaw, 2);
    }

    /// <summary>
    /// Only game time follows the time scale: at scale 0 its delta is 0, while the unscaled and
    /// sound modes still get 0.1. After three steps the clip stands at three times the expected
    /// delta, for example 0.3.
    /// </summary>
    [Theory]
    [InlineData(AnimationTimeMode.Game, 1f, 0.1f)]
    [InlineData(AnimationTimeMode.Game, 0f, 0f)]
    [InlineData(AnimationTimeMode.Unscaled, 0f, 0.1f)]
    [InlineData(AnimationTimeMode.Sound, 0f, 0.1f)]
    public void The_script_sees_the_graph_delta_of_its_time_mode(AnimationTimeMode mode, float timeScale, float expected)
    {
        using var host = new HeadlessHost(delta: 0.1f);
        Rig rig = null!;
        host.Load("Modes", scene => rig = Rig.Build(scene));
        var (graph, probe, _) = Build(rig);
        var clip = (ClipNode)graph.GetNode(1);
        graph.TimeMode = mode;
        graph.Play();
        host.World.Time.TimeScale = timeScale;

        host.Step(3);

        Assert.All(probe.Deltas, d => Assert.Equal(expected, d, 5));
        // The count is needed beside the check above, which would also pass on an empty list.
        Assert.Equal(3, probe.Deltas.Count);
        Assert.Equal(3 * expected, clip.Time, 4);
    }

    [Fact]
    public void A_manual_graph_moves_only_when_evaluated_and_a_stopped_one_freezes()
    {
        using var host = new HeadlessHost(delta: 0.1f);
        Rig rig = null!;
        host.Load("Manual", scene => rig = Rig.Build(scene));
        var (graph, probe, mixer) = Build(rig);
        var clip = (ClipNode)mixer.GetInput(0)!;
        graph.TimeMode = AnimationTimeMode.Manual;
        graph.Play();

        host.Step(2);
        Assert.Empty(probe.Deltas);

        mixer.SetInputWeight(0, 1f);
        // A manual evaluation does the whole job during the call: it prepares the script, moves
        // the clip by 0.25 and writes the bones, without a host step.
        graph.Evaluate(0.25f);
        Assert.Equal([0.25f], probe.Deltas);
        Assert.Equal(0.25, clip.Time, 5);
        Assert.Equal(90f, rig.SpineYaw, 2);

        // The mode goes back to game time before the stop, so the stillness that follows is due to
        // Stop and not to manual mode.
        graph.TimeMode = AnimationTimeMode.Game;
        graph.Stop();
        rig.Spine.LocalRotation = Rig.Yaw(12f);
        host.Step(2);
        Assert.Single(probe.Deltas);
        Assert.Equal(12f, rig.SpineYaw, 2);
    }

    [Fact]
    public void A_destroyed_graph_is_invalid_no_longer_runs_and_refuses_changes()
    {
        using var host = new HeadlessHost();
        Rig rig = null!;
        host.Load("Destroyed", scene => rig = Rig.Build(scene));
        var (graph, probe, mixer) = Build(rig);
        mixer.SetInputWeight(0, 1f);
        graph.Play();
        host.Step();
        // The probe records its delta before it runs this action, so the step in which the graph
        // destroys itself still counts. That makes two deltas in all, and the step after it adds
        // none.
        probe.OnPrepare = _ => graph.Destroy(); // destroyed from inside its own preparation

        host.Step();
        rig.Spine.LocalRotation = Rig.Yaw(12f);
        host.Step();

        Assert.False(graph.IsValid);
        Assert.False(graph.IsPlaying);
        Assert.False(mixer.IsValid);
        Assert.Equal(2, probe.Deltas.Count);
        Assert.Equal(12f, rig.SpineYaw, 2); // nobody writes the bones any more
        Assert.Equal(0, host.World.GetSystem<AnimationSystem>().GraphCount);
        Assert.Throws<InvalidOperationException>(() => graph.CreateMixer());
        Assert.Throws<InvalidOperationException>(() => mixer.SetInputWeight(0, 0.5f));
        Assert.Throws<InvalidOperationException>(() => graph.Play());
        Assert.Throws<InvalidOperationException>(() => graph.Evaluate(0.1f));
        // Destroy and Stop may be called again on a destroyed graph without throwing, unlike the
        // four calls above.
        graph.Destroy();
        graph.Stop();
    }

    [Fact]
    public void A_graph_outliving_its_character_or_aimed_at_a_disabled_animator_writes_nothing()
    {
        using var host = new HeadlessHost();
        Rig rig = null!;
        host.Load("Outlive", scene => rig = Rig.Build(scene));
        var (graph, probe, mixer) = Build(rig);
        mixer.SetInputWeight(0, 1f);
        graph.Play();
        host.Step();

        // Disabling the animator only ends the writing of bones; the graph goes on preparing its
        // script.
        rig.Animator.Enabled = false;
        rig.Spine.LocalRotation = Rig.Yaw(12f);
        host.Step();
        Assert.Equal(12f, rig.SpineYaw, 2);

        SceneObject.Destroy(rig.Animator.SceneObject);
        host.Step(2);
        Assert.True(graph.IsValid);
        // One step with the animator enabled, one with it disabled and two after the character was
        // destroyed make four preparations.
        Assert.Equal(4, probe.Deltas.Count);
    }

    [Fact]
    public void Nodes_of_another_graph_and_loops_are_refused()
    {
        using var host = new HeadlessHost();
        host.Load("Refuse", _ => { });
        var graph = new AnimationGraph("g");
        var other = new AnimationGraph("h");
        var mixer = graph.CreateMixer();
        var inner = graph.CreateMixer();
        mixer.AddInput(inner, 1f);

        // Three refusals: a node owned by another graph, a ring through two mixers since inner
        // already feeds mixer, and the shortest ring, a mixer feeding itself.
        Assert.Throws<ArgumentException>(() => mixer.AddInput(other.CreateMixer(), 1f));
        Assert.Throws<ArgumentException>(() => inner.AddInput(mixer, 1f));
        Assert.Throws<ArgumentException>(() => mixer.AddInput(mixer, 1f));
    }

    [Fact]
    public void Visibility_reports_reach_listening_components_and_nothing_is_reported_headless()
    {
        using var host = new HeadlessHost();
        Rig rig = null!;
        host.Load("Seen", scene => rig = Rig.Build(scene));
        // No report has been made by hand yet, so the flag must still be true after these steps; a
        // headless run sends no visibility changes of its own.
        host.Step(3);
        Assert.True(rig.Animator.IsVisible);

        Visibility.Report(rig.Animator.SceneObject, false);
        Assert.False(rig.Animator.IsVisible);
        Visibility.Report(rig.Animator.SceneObject, true);
        Assert.True(rig.Animator.IsVisible);
    }
}
