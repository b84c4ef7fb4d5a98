using GearRun.Engine;
using GearRun.Libs.Animation;

namespace GearRun.Libs.Animation.Tests;

/// <summary>
/// A host stepping 1/8 s a frame (exact in binary, so cycle ends fall on known frames) and one animated object with
/// an animator and a player. Clips are one second long unless made otherwise.
/// </summary>
internal sealed class Rig : IDisposable
{
    public const float Delta = 0.125f;

    public Rig(Action<FAnimator>? setUp = null, Action<FAnimator>? beforeReady = null, ClipController? controller = null)
    {
        Host = new HeadlessHost(delta: Delta);
        Host.Load("Test", scene =>
        {
            var root = new SceneObject("Root", scene);
            Object = new SceneObject("Hero", scene);
            Object.Transform.SetParent(root.Transform);
            BoneAnimator animator = Object.AddComponent<BoneAnimator>();
            animator.Controller = controller;
            Player = Object.AddComponent<FAnimator>();
            setUp?.Invoke(Player);
            beforeReady?.Invoke(Player);
        });
    }

    public HeadlessHost Host { get; }

    public SceneObject Object { get; private set; } = null!;

    public FAnimator Player { get; private set; } = null!;

    public static MotionClip Clip(string name, float length = 1f) => new() { Name = name, Length = length };

    public static FAnimationClip Wrap(MotionClip clip, FAnimationClipMode mode = FAnimationClipMode.Loop, float speed = 1f)
        => new() { clip = clip, mode = mode, speed = speed };

    public void Step(int frames = 1) => Host.Step(frames);

    public float WeightOf(MotionClip clip)
    {
        FAnimationState state = Player.GetStateForClip(clip) ?? throw new InvalidOperationException($"{clip.Name} is not registered.");
        return Player.Mixer!.GetInputWeight(state.PlayableIDOnMixer);
    }

    public FAnimationState State(MotionClip clip) => Player.GetStateForClip(clip)!;

    public void Dispose() => Host.Dispose();
}
