namespace GearRun.Engine;

/// <summary>Where a graph's pose goes: the animator it is bound to, and the node it takes the pose from.</summary>
public sealed class GraphOutput
{
    private AnimationNode? _source;

    internal GraphOutput(AnimationGraph graph, string name, BoneAnimator? target)
    {
        Graph = graph;
        Name = name;
        Target = target;
    }

    public AnimationGraph Graph { get; }

    public string Name { get; }

    public bool IsValid => Graph.IsValid;

    public BoneAnimator? Target { get; set; }

    public AnimationNode? Source
    {
        get => _source;
        set
        {
            Graph.ThrowIfDestroyed();
            if (value != null && value.Graph != Graph) throw new ArgumentException($"Node {value.Label} belongs to graph '{value.Graph.Name}', not '{Graph.Name}'.", nameof(value));
            _source = value;
        }
    }
}
