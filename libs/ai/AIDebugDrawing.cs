using System.Numerics;
using GearRun.Engine;

namespace GearRun.Libs.AI;

/// <summary>The debug outlines the actors' tasks asked for in this frame, for a host's overlay; emptied at the end of each frame.</summary>
public sealed class AIDebugDrawing : EngineSystem
{
    private readonly List<AIDebugShape> _shapes = new();

    public IReadOnlyList<AIDebugShape> Shapes => _shapes;

    public void WireSphere(Vector3 center, float radius, Colour color)
        => _shapes.Add(new AIDebugShape(AIDebugShapeKind.WireSphere, center, new Vector3(radius), color));

    public void WireBox(Vector3 center, Vector3 size, Colour color)
        => _shapes.Add(new AIDebugShape(AIDebugShapeKind.WireBox, center, size, color));

    protected override void OnEndOfFrame() => _shapes.Clear();
}
