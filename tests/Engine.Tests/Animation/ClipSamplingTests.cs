/*
 * Checks how a MotionClip turns a time into a bone's pose, first through Sample and LocalTime
 * alone, then through clip nodes that a graph plays on a rig. Sample writes through its ref
 * arguments and returns whether it had keys for the bone, so the tests fill those arguments
 * beforehand to see what is left alone.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Animation;

public class ClipSamplingTests
{
    /// <summary>
    /// At 1.5 s the sample is half-way from the 90° key to the 30° key, so 60°.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 22.5f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(1.5f, 60f)]
    [InlineData(2f, 30f)]
    public void Rotations_are_slerped_between_keys(float time, float expectedYaw)
    {
        var clip = new MotionClip
        {
            Length = 2f,
            Tracks = { new BoneTrack(HumanBone.Spine, [0f, 1f, 2f], [Rig.Yaw(0f), Rig.Yaw(90f), Rig.Yaw(30f)]) },
        };
        Quaternion rotation = Quaternion.Identity;
        Vector3 position = Vector3.Zero;

        Assert.True(clip.Sample(HumanBone.Spine, time, ref rotation, ref position));

        Assert.Equal(expectedYaw, Rig.YawOf(rotation), 3);
        Assert.Equal(Vector3.Zero, position);
    }

    [Fact]
    public void Hips_position_keys_are_interpolated_and_unkeyed_bones_keep_the_fallback()
    {
        var clip = new MotionClip
        {
            Length = 1f,
            Tracks = { new BoneTrack(HumanBone.Hips, [0f, 1f], [Quaternion.Identity, Quaternion.Identity], [Vector3.Zero, new Vector3(0f, 2f, 4f)]) },
        };
        Quaternion rotation = Rig.Yaw(10f);
        Vector3 position = Vector3.One;

        Assert.False(clip.Sample(HumanBone.Head, 0.5f, ref rotation, ref position));
        Assert.Equal(Vector3.One, position);
        Assert.Equal(10f, Rig.YawOf(rotation), 3);

        Assert.True(clip.Sample(HumanBone.Hips, 0.25f, ref rotation, ref position));
        // A quarter of the way from zero to (0, 2, 4), replacing the Vector3.One put in before.
        Assert.Equal(new Vector3(0f, 0.5f, 1f), position);
    }

    /// <summary>
    /// For a length of 1, looping wraps -0.25 forward to 0.75 instead of mirroring it. NaN and
    /// infinity have no remainder to wrap to and give 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5, 0.5f)]
    [InlineData(true, 2.25, 0.25f)]
    [InlineData(true, -0.25, 0.75f)]
    [InlineData(false, 2.25, 1f)]
    [InlineData(false, -0.25, 0f)]
    [InlineData(false, 0.5, 0.5f)]
    [InlineData(true, double.NaN, 0f)]
    [InlineData(true, double.PositiveInfinity, 0f)]
    public void Play_time_wraps_when_looping_and_holds_the_ends_otherwise(bool loop, double time, float expected)
    {
        var clip = new MotionClip { Length = 1f };
        Assert.Equal(expected, clip.LocalTime(time, loop), 4);
    }

    [Fact]
    public void A_clip_node_past_its_end_loops_or_holds_its_last_frame()
    {
        using var host = new HeadlessHost(delta: 0.25f);
        Rig rig = null!;
        host.Load("Clip", scene => rig = Rig.Build(scene));
        var graph = new AnimationGraph("g");
        var looping = graph.CreateClipNode(Rig.SpineTurn("loop", 0f, 80f, loop: true));
        var once = graph.CreateClipNode(Rig.SpineTurn("once", 0f, 80f, loop: false));
        var output = graph.CreateOutput("out", rig.Animator, looping);
        graph.Play();

        host.Step(5); // 1.25 s
        // 1.25 s wraps to 0.25 s, a quarter of the 80° turn.
        Assert.Equal(20f, rig.SpineYaw, 2);

        output.Source = once;
        host.Step();
        Assert.Equal(80f, rig.SpineYaw, 2);
        // Six frames of 0.25 s: the node's time ran on while it was not the output's source, and
        // it is not clamped when the pose holds its last frame.
        Assert.Equal(1.5, once.Time, 5);
    }
}
