namespace GearRun.Engine.Tests.Content;

/// <summary>A HUD piece with references it needs, wants, and can do without.</summary>
public sealed class Gauge : Component
{
    [MustWire("there is nothing to fill")] public SceneObject? Bar;
    [ShouldWire("the gauge has no caption")] public Marker? Caption;
    [ShouldWire] public List<Marker> Ticks = new();
    public Marker? Spare;
}
