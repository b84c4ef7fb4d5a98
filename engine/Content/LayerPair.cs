namespace GearRun.Engine;

/// <summary>Two layers, by name, whose colliders do not touch each other.</summary>
[Storable]
public sealed class LayerPair
{
    public string A = "";
    public string B = "";
}
