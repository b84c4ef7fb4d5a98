namespace GearRun.Engine;

/// <summary>
/// One layer of a controller. The first layer is the base pose; each later one overrides the bones its clips key,
/// by its weight.
/// </summary>
public sealed class ControllerLayer
{
    public string Name = "Base";
    public float Weight = 1f;
    /// <summary>Name of the state the layer starts in; empty or unknown means its first state.</summary>
    public string DefaultState = "";
    public List<ControllerState> States = new();
}
