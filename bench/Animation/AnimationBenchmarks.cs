/*
 * Measures the steady per-frame cost of animating characters through graphs in a headless world.
 * Setup makes the clips, then the characters while the scene loads, then one graph per character,
 * since a graph needs both its clips and its animator. The benchmark only steps the host, so
 * building any of this stays out of the figure.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GearRun.Engine;

namespace GearRun.Bench.Animation;

/// <summary>
/// Three characters of 20 bones, each driven by a graph whose script node feeds on a mixer of 8 clip nodes (every
/// clip keys all 20 bones, 31 keys each). One invocation runs 600 frames; figures are per frame.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmarks
{
    private const int Characters = 3;
    private const int Bones = 20;
    private const int Inputs = 8;
    private const int Frames = 600;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var clips = new MotionClip[Inputs];
        for (int c = 0; c < Inputs; c++) clips[c] = MakeClip(c);
        var animators = new BoneAnimator[Characters];
        _host.Load("Characters", scene =>
        {
            for (int i = 0; i < Characters; i++) animators[i] = MakeCharacter(scene, i);
        });
        for (int i = 0; i < Characters; i++)
        {
            var graph = new AnimationGraph($"Character{i}", _host.World);
            var mixer = graph.CreateMixer();
            // The characters share the eight clips, but each graph gets its own clip nodes. The
            // starting weights add up to 0.8; WeightSwayer then moves each one between 0.05 and
            // 0.15.
            for (int c = 0; c < Inputs; c++) mixer.AddInput(graph.CreateClipNode(clips[c]), 0.1f);
            var script = graph.CreateScriptNode(new WeightSwayer(mixer), 1);
            script.Connect(0, mixer, 1f);
            graph.CreateOutput("out", animators[i], script);
            graph.Play();
        }
        _host.Step(10);
    }

    private static BoneAnimator MakeCharacter(Scene scene, int index)
    {
        var body = new SceneObject($"Body{index}", scene);
        var animator = body.AddComponent<BoneAnimator>();
        Transform parent = body.Transform;
        for (int b = 0; b < Bones; b++)
        {
            var bone = new SceneObject($"bone{b}", scene);
            bone.Transform.SetParent(parent, false);
            bone.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
            animator.MapBone((HumanBone)b, bone.Name);
            // Each bone becomes the parent of the next, so the 20 bones form one chain and a turn
            // low down carries through everything above it.
            parent = bone.Transform;
        }
        return animator;
    }

    private static MotionClip MakeClip(int seed)
    {
        const int keys = 31;
        var clip = new MotionClip { Name = $"clip{seed}", Length = 1f, Loop = true };
        for (int b = 0; b < Bones; b++)
        {
            var times = new float[keys];
            var rotations = new Quaternion[keys];
            // Only bone 0 gets position keys; the other 19 tracks carry null and hold rotations
            // alone.
            Vector3[]? positions = b == 0 ? new Vector3[keys] : null;
            for (int k = 0; k < keys; k++)
            {
                // Dividing by keys - 1 makes the last key land on the clip's Length: key 15 is at
                // 0.5 and key 30 at 1.
                times[k] = k / (keys - 1f);
                rotations[k] = Rotation.Euler(10f * MathF.Sin(k + seed + b), 5f * k, seed);
                if (positions != null) positions[k] = new Vector3(0f, 1f + 0.01f * k, 0.02f * seed);
            }
            clip.Tracks.Add(new BoneTrack((HumanBone)b, times, rotations, positions));
        }
        return clip;
    }

    [Benchmark(Description = "frame: 3 characters x 20 bones x 8 mixer inputs", OperationsPerInvoke = Frames)]
    public void AnimatedFrames()
    {
        _host.World.MakeCurrent();
        for (int f = 0; f < Frames; f++) _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
