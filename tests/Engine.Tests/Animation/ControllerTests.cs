/*
 * Plays a two-layer ClipController on a test rig and compares what its ControllerPlayback reports
 * with the yaw of the spine and head. States are addressed by the hash of their name and layers by
 * index: layer 0 turns the spine, layer 1 only the head, so each can be read separately. The timed
 * tests step 0.1 s per frame, issue a play or a fade, and step again before reading the pose.
 */
namespace GearRun.Engine.Tests.Animation;

public class ControllerTests
{
    private static readonly int Walk = AnimationHash.Of("Walk");
    private static readonly int Run = AnimationHash.Of("Run");
    private static readonly int Wave = AnimationHash.Of("Wave");

    // Walk turns the spine 20° per second from 0°, Run from 60°; both last 2 s.
    private static ClipController Controller() => new()
    {
        Name = "Locomotion",
        Layers =
        {
            new ControllerLayer
            {
                // Run is listed before Walk, so starting in Walk shows that DefaultState decides
                // and not the order. The Arms layer names no default, and its only state plays
                // from the start.
                Name = "Base",
                DefaultState = "Walk",
                States =
                {
                    new ControllerState { Name = "Run", Clip = Rig.SpineTurn("run", 60f, 100f, length: 2f) },
                    new ControllerState { Name = "Walk", Clip = Rig.SpineTurn("walk", 0f, 40f, length: 2f) },
                },
            },
            new ControllerLayer { Name = "Arms", States = { new ControllerState { Name = "Wave", Clip = HeadNod() } } },
        },
        Triggers = { "Jump", "Land" },
    };

    // The upper layer keys only the head, so the spine shows the base layer.
    private static MotionClip HeadNod() => new() { Name = "wave", Length = 1f, Loop = true, Tracks = { new BoneTrack(HumanBone.Head, [0f], [Rig.Yaw(30f)]) } };

    /// <summary>
    /// The expected numbers are written out because the other tests compute their hashes with the
    /// same function and would not notice if it changed.
    /// </summary>
    [Theory]
    [InlineData("", -2128831035)]
    [InlineData("Run", 1704228580)]
    [InlineData("Idle", -955331831)]
    public void Names_hash_to_fixed_values(string name, int expected) => Assert.Equal(expected, AnimationHash.Of(name));

    [Fact]
    public void The_animator_plays_its_controller_from_the_default_state_and_by_hash_in_normalised_or_fixed_time()
    {
        using var host = new HeadlessHost(delta: 0.1f);
        Rig rig = null!;
        host.Load("Play", scene => rig = Rig.Build(scene, controller: Controller()));
        ControllerPlayback playback = rig.Animator.Playback!;

        host.Step(5);
        Assert.Equal("Walk", playback.GetCurrentState(0)!.Name);
        // Five frames make 0.5 s, at 20° per second.
        Assert.Equal(10f, rig.SpineYaw, 2);
        Assert.Equal(30f, Rig.YawOf(rig.Head.LocalRotation), 2); // the upper layer overrides the bones it keys
        rig.Animator.Controller!.Layers[1].Weight = 0.5f;
        host.Step();
        // The base layer does not key the head, so half weight leaves half of Wave's 30°.
        Assert.Equal(15f, Rig.YawOf(rig.Head.LocalRotation), 2);

        // The 0.5 is a fraction here: half of Run's 2 s is 1 s, and one frame later it stands at
        // 1.1 s, or 0.55 of its length, with the spine at 60 + 20 × 1.1 = 82°.
        Assert.True(playback.Play(Run, 0, 0.5f));
        host.Step();
        Assert.Equal(1.1f, playback.GetTime(0), 4);
        Assert.Equal(0.55f, playback.GetNormalizedTime(0), 4);
        Assert.Equal(82f, rig.SpineYaw, 2);

        // The 0.5 is seconds this time, so one frame later Walk is at 0.6 s and 12°. Layer -1
        // picks no layer by number, and Walk starts on layer 0, which holds it.
        Assert.True(playback.PlayAtSeconds(Walk, -1, 0.5f));
        host.Step();
        Assert.Equal(12f, rig.SpineYaw, 2);
        Assert.Equal(Walk, playback.GetCurrentStateHash(0));
    }

    [Theory]
    [InlineData(true, 0.25f, 0.5f, 0.5f, 1f)] // a quarter of Run's 2 s, entering half-way
    [InlineData(false, 0.4f, 0.3f, 0.4f, 0.3f)] // seconds, entering at 0.3 s
    public void Cross_fades_blend_over_their_duration_and_then_hand_over(bool normalised, float duration, float entry, float expectedSeconds, float expectedEntry)
    {
        using var host = new HeadlessHost(delta: 0.1f);
        Rig rig = null!;
        host.Load("Fade", scene => rig = Rig.Build(scene, controller: Controller()));
        ControllerPlayback playback = rig.Animator.Playback!;
        host.Step(); // Walk at 0.1 s

        Assert.True(normalised ? playback.CrossFade(Run, duration, 0, entry) : playback.CrossFadeSeconds(Run, duration, 0, entry));
        host.Step(2);

        // Two frames into the fade: 0.2 / 0.5 = 0.4 in the first row and 0.2 / 0.4 = 0.5 in the
        // second.
        float progress = 0.2f / expectedSeconds;
        Assert.True(playback.IsFading(0));
        Assert.Equal(progress, playback.GetFadeProgress(0), 4);
        // Both states keep moving during the fade. In the first row Walk is at 0.3 s and 6°, Run
        // at 1.2 s and 84°, so 0.4 of the way gives 37.2°.
        float walkYaw = 20f * 0.3f;
        float runYaw = 60f + 20f * (expectedEntry + 0.2f);
        Assert.Equal(walkYaw + (runYaw - walkYaw) * progress, rig.SpineYaw, 1);

        host.Step(5);
        Assert.False(playback.IsFading(0));
        Assert.Equal("Run", playback.GetCurrentState(0)!.Name);
        // Run's time counts from the start of the fade, not its end: seven frames after entry,
        // which is 1.7 s in the first row and still short of its 2 s.
        Assert.Equal(expectedEntry + 0.7f, playback.GetTime(0), 4);
    }

    [Fact]
    public void Unknown_states_are_refused_with_a_warning_and_triggers_reset_by_hash()
    {
        using var host = new HeadlessHost();
        Rig rig = null!;
        host.Load("Unknown", scene => rig = Rig.Build(scene, controller: Controller()));
        ControllerPlayback playback = rig.Animator.Playback!;

        Assert.False(playback.Play(AnimationHash.Of("Swim")));
        // Wave exists only on layer 1, so naming layer 0 is refused, while the call without a
        // layer further down finds it.
        Assert.False(playback.Play(Wave, 0));
        Assert.True(playback.HasState(Wave));
        Assert.False(playback.HasState(Wave, 0));
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Text.Contains("Locomotion"));
        Assert.True(playback.Play(Wave));
        Assert.Equal("Wave", playback.GetCurrentState(1)!.Name);
        // Starting Wave on its own layer leaves the base layer in Walk.
        Assert.Equal("Walk", playback.GetCurrentState(0)!.Name);

        playback.SetTrigger(AnimationHash.Of("Jump"));
        playback.SetTrigger(AnimationHash.Of("Land"));
        playback.SetTrigger(AnimationHash.Of("Dive")); // no such trigger: ignored
        playback.ResetTrigger(AnimationHash.Of("Jump"));
        Assert.False(playback.GetTrigger(AnimationHash.Of("Jump")));
        Assert.True(playback.GetTrigger(AnimationHash.Of("Land")));
        Assert.False(playback.GetTrigger(AnimationHash.Of("Dive")));
    }

    [Fact]
    public void A_controller_node_runs_the_animator_s_own_playback_and_blends_with_clips()
    {
        using var host = new HeadlessHost(delta: 0.1f);
        Rig rig = null!;
        ClipController controller = Controller();
        host.Load("Node", scene => rig = Rig.Build(scene, controller: controller));
        host.Step();
        var graph = new AnimationGraph("g");
        var mixer = graph.CreateMixer();
        var node = graph.CreateControllerNode(controller);
        mixer.AddInput(node, 1f);
        mixer.AddInput(graph.CreateClipNode(Rig.SpinePose("still", 0f)), 0f);
        graph.CreateOutput("out", rig.Animator, mixer);
        graph.Play();

        // A node made for the same controller instance shares the animator's playback, so a state
        // started through the animator shows in the graph's output.
        Assert.Same(rig.Animator.Playback, node.Playback);
        rig.Animator.Playback!.PlayAtSeconds(Run, 0, 1f);
        host.Step();
        Assert.Equal(82f, rig.SpineYaw, 2); // moved once this frame, not once by the node and once by the animator

        mixer.SetInputWeight(0, 0.5f);
        mixer.SetInputWeight(1, 0.5f);
        host.Step();
        // Run has moved on to 1.2 s and 84°, and an equal mix with the still pose at 0° halves it.
        Assert.Equal(42f, rig.SpineYaw, 1);

        // Controller() builds a new instance and this graph has no output to the animator, so the
        // node's playback is a different one.
        var other = new AnimationGraph("other").CreateControllerNode(Controller());
        Assert.NotSame(rig.Animator.Playback, other.Playback);
    }
}
