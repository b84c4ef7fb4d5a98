using System.Text;

namespace GearRun.Engine;

/// <summary>A node with a fixed number of inputs whose script is called before each evaluation of the graph.</summary>
public sealed class ScriptNode : AnimationNode
{
    internal ScriptNode(AnimationGraph graph, IGraphScript script, int inputCount) : base(graph, inputCount) => Script = script;

    public IGraphScript Script { get; }

    private protected override string Kind => "Script";

    private protected override void DescribeState(StringBuilder text) => text.Append(' ').Append(Script.GetType().Name);
}
