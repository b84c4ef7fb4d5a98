using System.Globalization;
using System.Text;

namespace GearRun.Engine;

/// <summary>
/// A node of an animation graph. Nodes with inputs blend them by the inputs' weights, as given: weights are never
/// normalised here, and an input at weight 0 or below adds nothing.
/// </summary>
public abstract class AnimationNode
{
    private readonly List<AnimationNode?> _inputs = new();
    private readonly List<float> _weights = new();

    private protected AnimationNode(AnimationGraph graph, int inputCount)
    {
        Graph = graph;
        for (int i = 0; i < inputCount; i++)
        {
            _inputs.Add(null);
            _weights.Add(0f);
        }
    }

    public AnimationGraph Graph { get; }

    public bool IsValid => Graph.IsValid;

    /// <summary>Position in the graph's creation order.</summary>
    public int Index { get; internal set; }

    public int InputCount => _inputs.Count;

    public AnimationNode? GetInput(int input) => _inputs[input];

    public float GetInputWeight(int input) => _weights[input];

    public void SetInputWeight(int input, float weight)
    {
        Graph.ThrowIfDestroyed();
        _weights[input] = weight;
    }

    /// <summary>Connects a node (or nothing) to an existing input slot.</summary>
    public void Connect(int input, AnimationNode? source, float weight)
    {
        Graph.ThrowIfDestroyed();
        CheckSource(source);
        _inputs[input] = source;
        _weights[input] = weight;
    }

    private protected int AppendInput(AnimationNode? source, float weight)
    {
        Graph.ThrowIfDestroyed();
        CheckSource(source);
        _inputs.Add(source);
        _weights.Add(weight);
        return _inputs.Count - 1;
    }

    private void CheckSource(AnimationNode? source)
    {
        if (source == null) return;
        if (source.Graph != Graph) throw new ArgumentException($"Node {source.Label} belongs to graph '{source.Graph.Name}', not '{Graph.Name}'.", nameof(source));
        if (source.Reaches(this)) throw new ArgumentException($"Connecting {source.Label} into {Label} would make a loop.", nameof(source));
    }

    private bool Reaches(AnimationNode node)
    {
        if (node == this) return true;
        for (int i = 0; i < _inputs.Count; i++)
            if (_inputs[i] is { } input && input.Reaches(node)) return true;
        return false;
    }

    /// <summary>Moves the node's own clock by one update.</summary>
    internal virtual void Advance(float deltaTime, long stamp) { }

    /// <summary>Adds this node's pose at the given weight, for the animator being evaluated.</summary>
    internal virtual void Gather(PoseAccumulator pose, PoseBuffer scratch, BoneAnimator target, float weight)
    {
        for (int i = 0; i < _inputs.Count; i++)
        {
            float w = _weights[i];
            if (w > 0f && _inputs[i] is { } input) input.Gather(pose, scratch, target, weight * w);
        }
    }

    internal string Label => $"#{Index} {Kind}";

    private protected abstract string Kind { get; }

    /// <summary>Text after the label on the node's dump line: what it plays and where it is.</summary>
    private protected virtual void DescribeState(StringBuilder text) { }

    internal void Describe(StringBuilder text, int depth, float weight)
    {
        text.Append(' ', depth * 2).Append(Label);
        if (depth > 0) text.Append(" w=").Append(Format(weight));
        DescribeState(text);
        text.Append('\n');
        if (depth > 16) return;
        for (int i = 0; i < _inputs.Count; i++)
        {
            if (_inputs[i] is { } input) input.Describe(text, depth + 1, _weights[i]);
            else text.Append(' ', (depth + 1) * 2).Append("(empty) w=").Append(Format(_weights[i])).Append('\n');
        }
    }

    private protected static string Format(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
