namespace GearRun.Engine;

/// <summary>
/// The world's animation step: every playing graph prepares (script nodes), then every one advances and writes its
/// pose; last, animators that no graph aims at and that have a controller play it themselves.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<AnimationGraph> _graphs = new();
    private readonly List<BoneAnimator> _animators = new();
    private long _stamp;
    private bool _updating;
    private bool _graphsRemoved;

    internal PoseAccumulator Accumulator { get; } = new();

    internal PoseBuffer Scratch { get; } = new();

    /// <summary>Graphs alive in this world, in creation order.</summary>
    public int GraphCount => _graphs.Count;

    public AnimationGraph GetGraph(int index) => _graphs[index];

    internal long NextStamp() => ++_stamp;

    internal void Add(AnimationGraph graph) => _graphs.Add(graph);

    internal void Remove(AnimationGraph graph)
    {
        // Graphs may be destroyed from inside a preparation callback; the list is only compacted between passes.
        if (_updating) _graphsRemoved = true;
        else _graphs.Remove(graph);
    }

    internal void Register(BoneAnimator animator) => _animators.Add(animator);

    internal void Unregister(BoneAnimator animator) => _animators.Remove(animator);

    protected internal override void OnAnimate(float deltaTime)
    {
        long stamp = NextStamp();
        GameTime time = World.Time;
        _updating = true;
        try
        {
            int count = _graphs.Count;
            for (int i = 0; i < count; i++)
                if (_graphs[i].IsValid) _graphs[i].ClaimTargets(stamp);
            for (int i = 0; i < count; i++)
                if (_graphs[i].FrameDelta(time) is float delta) _graphs[i].Prepare(delta);
            for (int i = 0; i < count; i++)
                if (_graphs[i].FrameDelta(time) is not null) _graphs[i].AdvanceAndEvaluate(stamp);
        }
        finally
        {
            _updating = false;
            if (_graphsRemoved)
            {
                _graphsRemoved = false;
                _graphs.RemoveAll(static g => !g.IsValid);
            }
        }

        for (int i = 0; i < _animators.Count; i++)
        {
            BoneAnimator animator = _animators[i];
            if (animator.DrivenAt == stamp || animator.Controller == null || !animator.CanReceivePose) continue;
            ControllerPlayback playback = animator.Playback!;
            playback.Advance(deltaTime);
            Scratch.LoadBindPose(animator);
            playback.SampleInto(Scratch, animator);
            Accumulator.Begin(animator);
            Accumulator.AddPose(Scratch, 1f);
            Accumulator.Apply();
        }
    }
}
