using System.Text;

namespace GearRun.Engine;

/// <summary>
/// A graph of animation nodes feeding outputs bound to animators. Made stopped; while playing and not manual, the
/// world's animation step updates it every frame: first every script node's preparation (in creation order), then
/// node clocks move, then outputs write their pose onto their animators. A destroyed graph is invalid for good: it is
/// no longer updated, its animators keep their last pose, and changing it or its nodes throws.
/// </summary>
public sealed class AnimationGraph
{
    private readonly List<AnimationNode> _nodes = new();
    private readonly List<ScriptNode> _scripts = new();
    private readonly List<GraphOutput> _outputs = new();
    private readonly AnimationSystem _system;

    public AnimationGraph(string name, World? world = null)
    {
        World = world ?? World.Current ?? throw new InvalidOperationException("No world is running: make animation graphs inside a world or pass one.");
        Name = name;
        _system = World.GetSystem<AnimationSystem>();
        _system.Add(this);
    }

    public string Name { get; }

    public World World { get; }

    public AnimationTimeMode TimeMode { get; set; } = AnimationTimeMode.Game;

    public bool IsValid { get; private set; } = true;

    public bool IsPlaying { get; private set; }

    /// <summary>The delta of the graph's latest update, in its time mode.</summary>
    public float LastDeltaTime { get; private set; }

    public int NodeCount => _nodes.Count;

    public AnimationNode GetNode(int index) => _nodes[index];

    public int OutputCount => _outputs.Count;

    public GraphOutput GetOutput(int index) => _outputs[index];

    public void Play()
    {
        ThrowIfDestroyed();
        IsPlaying = true;
    }

    /// <summary>Stops updates: node clocks, preparation callbacks and evaluation all freeze.</summary>
    public void Stop() => IsPlaying = false;

    public void Destroy()
    {
        if (!IsValid) return;
        IsValid = false;
        IsPlaying = false;
        _system.Remove(this);
    }

    public MixerNode CreateMixer(int inputCount = 0) => AddNode(new MixerNode(this, inputCount));

    public ClipNode CreateClipNode(MotionClip clip) => AddNode(new ClipNode(this, clip ?? throw new ArgumentNullException(nameof(clip))));

    public ControllerNode CreateControllerNode(ClipController controller)
        => AddNode(new ControllerNode(this, controller ?? throw new ArgumentNullException(nameof(controller))));

    public ScriptNode CreateScriptNode(IGraphScript script, int inputCount)
    {
        ScriptNode node = AddNode(new ScriptNode(this, script ?? throw new ArgumentNullException(nameof(script)), inputCount));
        _scripts.Add(node);
        return node;
    }

    public GraphOutput CreateOutput(string name, BoneAnimator? target, AnimationNode? source = null)
    {
        ThrowIfDestroyed();
        var output = new GraphOutput(this, name, target);
        output.Source = source;
        _outputs.Add(output);
        return output;
    }

    /// <summary>Runs one update now with the given delta, in any time mode and whether playing or not.</summary>
    public void Evaluate(float deltaTime)
    {
        ThrowIfDestroyed();
        long stamp = _system.NextStamp();
        Prepare(deltaTime);
        if (IsValid) AdvanceAndEvaluate(stamp);
    }

    /// <summary>Delta this graph gets from the frame, or null when the frame does not move it.</summary>
    internal float? FrameDelta(GameTime time)
    {
        if (!IsValid || !IsPlaying) return null;
        return TimeMode switch
        {
            AnimationTimeMode.Game => time.DeltaTime,
            AnimationTimeMode.Unscaled or AnimationTimeMode.Sound => time.UnscaledDeltaTime,
            _ => null,
        };
    }

    internal void ClaimTargets(long stamp)
    {
        for (int i = 0; i < _outputs.Count; i++)
            if (_outputs[i].Target is { } target) target.DrivenAt = stamp;
    }

    internal void Prepare(float deltaTime)
    {
        LastDeltaTime = deltaTime;
        for (int i = 0; i < _scripts.Count && IsValid; i++)
        {
            try
            {
                _scripts[i].Script.PrepareFrame(deltaTime);
            }
            catch (Exception e) when (!World.RethrowExceptions)
            {
                World.ReportException(this, e);
            }
        }
    }

    internal void AdvanceAndEvaluate(long stamp)
    {
        float delta = LastDeltaTime;
        for (int i = 0; i < _nodes.Count; i++) _nodes[i].Advance(delta, stamp);
        for (int i = 0; i < _outputs.Count; i++)
        {
            GraphOutput output = _outputs[i];
            BoneAnimator? target = output.Target;
            if (target == null || output.Source == null || !target.CanReceivePose) continue;
            target.DrivenAt = stamp;
            PoseAccumulator pose = _system.Accumulator;
            pose.Begin(target);
            output.Source.Gather(pose, _system.Scratch, target, 1f);
            pose.Apply();
        }
    }

    internal void ThrowIfDestroyed()
    {
        if (!IsValid) throw new InvalidOperationException($"Animation graph '{Name}' is destroyed.");
    }

    private T AddNode<T>(T node) where T : AnimationNode
    {
        ThrowIfDestroyed();
        node.Index = _nodes.Count;
        _nodes.Add(node);
        return node;
    }

    /// <summary>A text view for the debug overlay: the graph, its outputs, and each output's node tree with weights and times.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        Describe(text);
        return text.ToString();
    }

    public void Describe(StringBuilder text)
    {
        text.Append("Graph '").Append(Name).Append("' ")
            .Append(!IsValid ? "destroyed" : IsPlaying ? "playing" : "stopped")
            .Append(", ").Append(TimeMode).Append(" time, dt=").Append(LastDeltaTime.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture))
            .Append(", ").Append(_nodes.Count).Append(" nodes\n");
        var shown = new bool[_nodes.Count];
        for (int i = 0; i < _outputs.Count; i++)
        {
            GraphOutput output = _outputs[i];
            text.Append("Output '").Append(output.Name).Append("' -> ").Append(output.Target?.Name ?? "(no animator)").Append('\n');
            if (output.Source != null)
            {
                output.Source.Describe(text, 1, 1f);
                MarkShown(output.Source, shown);
            }
        }
        for (int i = 0; i < _nodes.Count; i++)
        {
            if (shown[i]) continue;
            text.Append("Unconnected:\n");
            _nodes[i].Describe(text, 1, 0f);
            MarkShown(_nodes[i], shown);
        }
    }

    private static void MarkShown(AnimationNode node, bool[] shown)
    {
        shown[node.Index] = true;
        for (int i = 0; i < node.InputCount; i++)
            if (node.GetInput(i) is { } input && !shown[input.Index]) MarkShown(input, shown);
    }

    public override string ToString() => Name;
}
