namespace GearRun.Engine;

/// <summary>A renderer for one body part of a character drawn with a data mesh, sitting on the part's object in the skeleton.</summary>
public sealed class BodyRenderer : Renderer
{
}
