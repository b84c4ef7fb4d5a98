using System.Text;

namespace GearRun.Engine;

/// <summary>
/// Plays one clip. Its time (seconds) moves by the graph's delta times its speed on every update, whatever its weight;
/// past the clip's end it wraps when <see cref="Loop"/> is set (the clip's own flag to begin with) and holds the
/// last frame otherwise.
/// </summary>
public sealed class ClipNode : AnimationNode
{
    private double _time;
    private float _speed = 1f;

    internal ClipNode(AnimationGraph graph, MotionClip clip) : base(graph, 0)
    {
        Clip = clip;
        Loop = clip.Loop;
        clip.IndexTracks();
    }

    public MotionClip Clip { get; }

    public bool Loop { get; set; }

    public double Time
    {
        get => _time;
        set
        {
            Graph.ThrowIfDestroyed();
            _time = value;
        }
    }

    public float Speed
    {
        get => _speed;
        set
        {
            Graph.ThrowIfDestroyed();
            _speed = value;
        }
    }

    internal override void Advance(float deltaTime, long stamp) => _time += deltaTime * _speed;

    internal override void Gather(PoseAccumulator pose, PoseBuffer scratch, BoneAnimator target, float weight)
        => pose.AddClip(Clip, Clip.LocalTime(_time, Loop), weight);

    private protected override string Kind => "Clip";

    private protected override void DescribeState(StringBuilder text)
        => text.Append(" '").Append(Clip.Name).Append("' t=").Append(Format(_time)).Append('/').Append(Format(Clip.Length))
            .Append(" speed=").Append(Format(_speed)).Append(Loop ? " loop" : "");
}
