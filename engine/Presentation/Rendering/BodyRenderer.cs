namespace GearRun.Engine;

/// <summary>
/// A renderer for one body part of a character, sitting on the part's object in the skeleton. Its own type lets
/// visual swaps walk a character's parts without touching the items it wears.
/// </summary>
public sealed class BodyRenderer : Renderer
{
}
