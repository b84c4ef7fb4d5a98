using System.Text;

namespace GearRun.Engine;

/// <summary>
/// Runs a controller inside a graph and contributes its current, possibly cross-fading, pose. When an output of the
/// graph aims at an animator whose controller is this same asset, the node runs that animator's playback, so state
/// calls on the animator show through the graph; otherwise it runs a playback of its own.
/// </summary>
public sealed class ControllerNode : AnimationNode
{
    private readonly ControllerPlayback _own;

    internal ControllerNode(AnimationGraph graph, ClipController controller) : base(graph, 0)
    {
        Controller = controller;
        _own = new ControllerPlayback(controller, graph.World.Log);
    }

    public ClipController Controller { get; }

    public ControllerPlayback Playback
    {
        get
        {
            for (int i = 0; i < Graph.OutputCount; i++)
            {
                BoneAnimator? target = Graph.GetOutput(i).Target;
                if (target != null && !target.IsDestroyed && ReferenceEquals(target.Controller, Controller)) return target.Playback!;
            }
            return _own;
        }
    }

    internal override void Advance(float deltaTime, long stamp)
    {
        ControllerPlayback playback = Playback;
        if (playback.AdvancedAt == stamp) return;
        playback.AdvancedAt = stamp;
        playback.Advance(deltaTime);
    }

    internal override void Gather(PoseAccumulator pose, PoseBuffer scratch, BoneAnimator target, float weight)
    {
        scratch.LoadBindPose(target);
        Playback.SampleInto(scratch, target);
        pose.AddPose(scratch, weight);
    }

    private protected override string Kind => "Controller";

    private protected override void DescribeState(StringBuilder text)
    {
        ControllerPlayback playback = Playback;
        text.Append(" '").Append(Controller.Name).Append('\'');
        for (int l = 0; l < playback.LayerCount; l++)
        {
            text.Append(" [").Append(Controller.Layers[l].Name).Append(": ").Append(playback.GetCurrentState(l)?.Name ?? "-")
                .Append(" t=").Append(Format(playback.GetTime(l)));
            if (playback.IsFading(l))
                text.Append(" -> ").Append(playback.GetNextState(l)?.Name).Append(' ').Append(Format(playback.GetFadeProgress(l) * 100f)).Append('%');
            text.Append(']');
        }
    }
}
