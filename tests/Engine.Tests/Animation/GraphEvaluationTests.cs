/*
 * Checks what an AnimationGraph writes to a character's bones. Each test builds a Rig in a
 * HeadlessHost scene, connects clip, mixer or script nodes to an output on its animator, calls
 * Play and steps the host, then reads the bones back. Where the host is stepped before the graph
 * is built, that step starts the animator, which takes its bind pose at that moment; anything set
 * on a bone later is leftover state that evaluation has to replace.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Animation;

[Collection(RunsAloneCollection.Name)]
public class GraphEvaluationTests
{
    /// <summary>
    /// The clips hold 30° and 90°, and the spine's bind pose is 0°. A sum below 1 leaves the rest
    /// to the bind pose: weight 0.5 on the second clip gives 0.5 × 90 + 0.5 × 0 = 45. A sum above 1
    /// is divided out: 2 and 2 become a half each, so 15 + 45 = 60.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 60f)] // two clips, half each
    [InlineData(1f, 1f, 60f)] // a sum above 1 is normalised
    [InlineData(2f, 2f, 60f)]
    [InlineData(1f, 0f, 30f)]
    [InlineData(0f, 0.5f, 45f)] // half of the 90° clip, the other half bind pose
    [InlineData(0f, 0f, 0f)] // nothing weighted: bind pose
    [InlineData(-1f, 0f, 0f)] // a negative weight adds nothing
    [InlineData(float.PositiveInfinity, 0.5f, 45f)] // nor does an unusable one
    [InlineData(float.NaN, 0.5f, 45f)]
    public void Mixer_inputs_blend_with_the_bind_pose_by_weight(float weightA, float weightB, float expectedYaw)
    {
        using var host = new HeadlessHost();
        Rig rig = null!;
        host.Load("Blend", scene => rig = Rig.Build(scene));
        host.Step(); // the animator starts and takes its bind pose
        var graph = new AnimationGraph("g");
        var mixer = graph.CreateMixer();
        mixer.AddInput(graph.CreateClipNode(Rig.SpinePose("a", 30f)), weightA);
        mixer.AddInput(graph.CreateClipNode(Rig.SpinePose("b", 90f)), weightB);
        graph.CreateOutput("out", rig.Animator, mixer);
        rig.Spine.LocalRotation = Rig.Yaw(-70f); // left over from earlier: evaluation must not build on it
        // The hips are moved off their bind position though neither clip keys them, so the last
        // assertion shows that unkeyed bones are written back too.
        rig.Hips.LocalPosition = Vector3.Zero;

        graph.Play();
        host.Step();

        Assert.Equal(expectedYaw, rig.SpineYaw, 2);
        Assert.Equal(0f, Rig.YawOf(rig.Head.LocalRotation), 3); // unkeyed bones show their bind pose
        Assert.Equal(Rig.HipsBindPosition, rig.Hips.LocalPosition);
    }

    [Fact]
    public void Weights_multiply_along_the_path_through_a_script_node()
    {
        using var host = new HeadlessHost();
        Rig rig = null!;
        host.Load("Nested", scene => rig = Rig.Build(scene));
        var graph = new AnimationGraph("g");
        var mixer = graph.CreateMixer();
        mixer.AddInput(graph.CreateClipNode(Rig.SpinePose("b", 90f)), 1f);
        var script = graph.CreateScriptNode(new ScriptProbe(), 1);
        // The weights along the path are 1 on the mixer's input and 0.5 here, so the 90° clip
        // counts for 1 × 0.5 and the bind pose at 0° for the rest: 45°.
        script.Connect(0, mixer, 0.5f);
        graph.CreateOutput("out", rig.Animator, script);
        graph.Play();

        host.Step();

        Assert.Equal(45f, rig.SpineYaw, 2);
    }

    [Fact]
    public void A_bone_the_clips_leave_where_it_stands_is_not_moved()
    {
        using var host = new HeadlessHost();
        Rig rig = null!;
        host.Load("Still", scene => rig = Rig.Build(scene));
        host.Step();
        var graph = new AnimationGraph("g");
        // The turn is 9° a second for 10 seconds, so it is still under way in all the frames
        // stepped below and the spine must move in each.
        graph.CreateOutput("out", rig.Animator, graph.CreateClipNode(Rig.SpineTurn("turn", 0f, 90f, length: 10f)));
        graph.Play();
        host.Step();

        // The hips are not keyed: the clip holds them at their bind pose, which is where they stand.
        int hips = rig.Hips.EnsureWorldVersion(), spine = rig.Spine.EnsureWorldVersion();
        float yaw = rig.SpineYaw;
        for (int frame = 0; frame < 3; frame++)
        {
            host.Step();
            // An unchanged world version shows the hips were not written at all; comparing
            // positions would miss a write of the same value.
            Assert.Equal(hips, rig.Hips.EnsureWorldVersion());
            // Arguments are evaluated from left to right, so the old version is passed first and
            // then replaced. This compares each frame with the one before and keeps the new number
            // for the next round.
            Assert.NotEqual(spine, spine = rig.Spine.EnsureWorldVersion());
            Assert.True(rig.SpineYaw > yaw);
            yaw = rig.SpineYaw;
        }
        Assert.Equal(Rig.HipsBindPosition, rig.Hips.LocalPosition);
    }

    /// <summary>
    /// Each row sets the hips off the evaluated pose in position or in rotation. The clip used keys
    /// only the spine, so the pose to return to is the hips' bind pose.
    /// </summary>
    public static TheoryData<Vector3, Quaternion> PosesOffTheBindPose => new()
    {
        { new Vector3(0.5f, 1f, 0f), Quaternion.Identity },
        { new Vector3(-0f, 1f, 0f), Quaternion.Identity }, // equal to the bind pose as a number, not in its bits
        { Rig.HipsBindPosition, new Quaternion(0f, 0f, 0f, -1f) }, // the same rotation, the other sign
        { Rig.HipsBindPosition, Rig.Yaw(1e-3f) },
    };

    [Theory]
    [MemberData(nameof(PosesOffTheBindPose))]
    public void A_bone_off_the_evaluated_pose_by_any_bit_is_put_back(Vector3 position, Quaternion rotation)
    {
        using var host = new HeadlessHost();
        Rig rig = null!;
        host.Load("Back", scene => rig = Rig.Build(scene));
        host.Step();
        var graph = new AnimationGraph("g");
        graph.CreateOutput("out", rig.Animator, graph.CreateClipNode(Rig.SpinePose("hold", 30f)));
        graph.Play();
        host.Step();
        // The reference is what evaluation itself wrote, not the constants in Rig, so the
        // comparison below can ask for identical bits.
        Vector3 heldPosition = rig.Hips.LocalPosition;
        Quaternion heldRotation = rig.Hips.LocalRotation;

        rig.Hips.LocalPosition = position;
        rig.Hips.LocalRotation = rotation;
        host.Step();

        Assert.Equal(Bits(heldPosition), Bits(rig.Hips.LocalPosition));
        Assert.Equal(Bits(heldRotation), Bits(rig.Hips.LocalRotation));

        // Compares the raw bits because 0f == -0f is true: with plain equality the negative zero
        // row would pass even if the bone were left alone.
        static string Bits(object v) => v switch
        {
            Vector3 p => $"{BitConverter.SingleToInt32Bits(p.X)} {BitConverter.SingleToInt32Bits(p.Y)} {BitConverter.SingleToInt32Bits(p.Z)}",
            Quaternion q => $"{BitConverter.SingleToInt32Bits(q.X)} {BitConverter.SingleToInt32Bits(q.Y)} {BitConverter.SingleToInt32Bits(q.Z)} {BitConverter.SingleToInt32Bits(q.W)}",
            _ => "",
        };
    }

    [Fact]
    public void A_clip_raised_for_the_first_time_plays_without_allocating()
    {
        // A character's path loop sits weightless on its mixer until the first path's end, well into a run.
        using var host = new HeadlessHost();
        Rig rig = null!;
        host.Load("Run", scene => rig = Rig.Build(scene));
        host.Step();
        var graph = new AnimationGraph("g");
        var mixer = graph.CreateMixer();
        mixer.AddInput(graph.CreateClipNode(Rig.SpinePose("run", 30f)), 1f);
        mixer.AddInput(graph.CreateClipNode(Rig.SpinePose("path", 90f)), 0f);
        graph.CreateOutput("out", rig.Animator, mixer);
        graph.Play();
        // Warm-up frames: what the graph allocates when it first runs falls outside the
        // measurement. The path clip has weight 0 throughout, so the measured step is the first in
        // which it counts.
        host.Step(3);

        mixer.SetInputWeight(0, 0f);
        mixer.SetInputWeight(1, 1f);
        // Read after the weights are set, so only the step is measured. The counter covers this
        // thread alone, which keeps out allocations made on others.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that the raised clip really played; a step that ignored it could also have
        // allocated nothing.
        Assert.Equal(90f, rig.SpineYaw, 2);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_bind_pose_is_the_pose_when_the_animator_starts()
    {
        using var host = new HeadlessHost();
        Rig rig = null!;
        // The 20° turn is made while the scene loads, before the first step, so it belongs to the
        // pose the animator starts with. The 50° set after that step does not.
        host.Load("Bind", scene =>
        {
            rig = Rig.Build(scene);
            rig.Spine.LocalRotation = Rig.Yaw(20f);
        });
        host.Step();
        rig.Spine.LocalRotation = Rig.Yaw(50f);

        var graph = new AnimationGraph("g");
        // A mixer without inputs has no weight to give, so the output is the bind pose alone.
        graph.CreateOutput("out", rig.Animator, graph.CreateMixer());
        graph.Play();
        host.Step();

        Assert.Equal(20f, rig.SpineYaw, 2);
        Assert.Equal(20f, Rig.YawOf(rig.Animator.GetBindRotation(HumanBone.Spine)), 2);
    }

    [Fact]
    public void Unmapped_bones_and_missing_objects_have_no_transform_and_are_never_written()
    {
        using var host = new HeadlessHost();
        Rig rig = null!;
        SceneObject hand = null!;
        host.Load("Bones", scene =>
        {
            rig = Rig.Build(scene);
            hand = new SceneObject("hand_l", scene);
            hand.Transform.SetParent(rig.Spine, false);
            rig.Animator.MapBone(HumanBone.Chest, "no_such_object");
        });

        Assert.Same(rig.Spine, rig.Animator.GetBoneTransform(HumanBone.Spine));
        // Three ways to have no transform: Chest is mapped to a name no object has, LeftHand is
        // not mapped although hand_l exists, and 999 is no bone the test mapped. All must give
        // null rather than throw.
        Assert.Null(rig.Animator.GetBoneTransform(HumanBone.Chest));
        Assert.Null(rig.Animator.GetBoneTransform(HumanBone.LeftHand));
        Assert.Null(rig.Animator.GetBoneTransform((HumanBone)999));

        // Keys only the left hand, which is not mapped yet, so the 10° set by hand below must
        // survive the step.
        var clip = new MotionClip { Length = 1f, Loop = true, Tracks = { new BoneTrack(HumanBone.LeftHand, [0f], [Rig.Yaw(45f)]) } };
        var graph = new AnimationGraph("g");
        graph.CreateOutput("out", rig.Animator, graph.CreateClipNode(clip));
        hand.Transform.LocalRotation = Rig.Yaw(10f);
        graph.Play();
        host.Step();
        Assert.Equal(10f, Rig.YawOf(hand.Transform.LocalRotation), 3);

        // Mapping works while the graph is playing: the same clip reaches the hand on the next
        // step without the graph being rebuilt.
        rig.Animator.MapBone(HumanBone.LeftHand, "hand_l");
        Assert.Same(hand.Transform, rig.Animator.GetBoneTransform(HumanBone.LeftHand));
        host.Step();
        Assert.Equal(45f, Rig.YawOf(hand.Transform.LocalRotation), 3);
    }

    [Fact]
    public void The_text_view_shows_nodes_weights_and_times()
    {
        // A quarter of a second per step, so the single step below puts the two-second clip at
        // t=0.25/2.
        using var host = new HeadlessHost(delta: 0.25f);
        Rig rig = null!;
        host.Load("Dump", scene => rig = Rig.Build(scene, "Hero"));
        var graph = new AnimationGraph("HeroGraph");
        var mixer = graph.CreateMixer();
        mixer.AddInput(graph.CreateClipNode(Rig.SpineTurn("Run", 0f, 10f, length: 2f, loop: true)), 0.25f);
        var script = graph.CreateScriptNode(new ScriptProbe(), 1);
        script.Connect(0, mixer, 1f);
        graph.CreateOutput("HeroOut", rig.Animator, script);
        // Connected to nothing on purpose, so that the text has a node to list under
        // "Unconnected:".
        graph.CreateClipNode(Rig.SpinePose("Spare", 0f));
        graph.Play();
        host.Step();

        string text = graph.Describe();

        Assert.Contains("Graph 'HeroGraph' playing, Game time, dt=0.25", text);
        Assert.Contains("Output 'HeroOut' -> Hero", text);
        // Numbers follow the order of creation: the mixer is #0, its clip #1 and the script #2,
        // although the script stands first on the path from the output.
        Assert.Contains("#2 Script w=1 ScriptProbe", text);
        Assert.Contains("#0 Mixer w=1", text);
        Assert.Contains("#1 Clip w=0.25 'Run' t=0.25/2 speed=1 loop", text);
        Assert.Contains("Unconnected:", text);
        Assert.Contains("'Spare'", text);
    }
}
