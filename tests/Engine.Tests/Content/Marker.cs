/*
 * Plain component with a text setting, used as a reference target.
 */
namespace GearRun.Engine.Tests.Content;

public sealed class Marker : Component
{
    public string Label = "";
}
