namespace GearRun.Engine.Tests.Content;

/// <summary>An entry that points at a component, so copies have references inside records to remap.</summary>
[Storable]
public sealed class PokeStep : IStep
{
    public string Text = "";
    public Gadget? Target;
}
