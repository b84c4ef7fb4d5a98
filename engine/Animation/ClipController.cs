namespace GearRun.Engine;

/// <summary>
/// A controller as designer data: layers of named states, each a clip with a speed and a loop flag, and trigger
/// parameters. There are no authored transitions: code moves between states by hash (see
/// <see cref="ControllerPlayback"/>), and triggers are flags code sets and clears.
/// </summary>
public sealed class ClipController : DataAsset
{
    public List<ControllerLayer> Layers = new();
    public List<string> Triggers = new();

    public override string ToString() => Name;
}
