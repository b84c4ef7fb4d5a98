namespace GearRun.Engine;

/// <summary>Project-wide settings of the walkable area; plain values so the content loader can fill them.</summary>
public sealed class NavigationSettings
{
    /// <summary>Layers whose static and kinematic colliders are ground an agent may walk on.</summary>
    public LayerSet WalkableLayers { get; set; } = LayerSet.All;

    /// <summary>Highest step up an agent takes; higher ground blocks it.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Deepest step down an agent follows; a deeper drop is the edge of the walkable area.</summary>
    public float MaxDrop { get; set; } = 1f;
}
