namespace GearRun.Engine;

/// <summary>Blends any number of inputs, appended one by one, each with its own weight.</summary>
public sealed class MixerNode : AnimationNode
{
    internal MixerNode(AnimationGraph graph, int inputCount) : base(graph, inputCount)
    {
    }

    /// <summary>Appends an input and returns its index (the input count minus one).</summary>
    public int AddInput(AnimationNode? source, float weight) => AppendInput(source, weight);

    private protected override string Kind => "Mixer";
}
