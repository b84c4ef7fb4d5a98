namespace GearRun.Engine;

/// <summary>
/// How a surface looks. One shared instance per content file: renderers hold it by reference, so swapping a
/// renderer's material (a picked-up item taking the character's colours) is a reference assignment, and tinting
/// the asset tints everything that shares it.
/// </summary>
public sealed class MaterialAsset : DataAsset
{
    public Colour Colour = Colour.White;

    /// <summary>Light the surface gives off by itself; black for none.</summary>
    public Colour Emission = Colour.Black;

    /// <summary>Renderers read the colours at every draw, so a reload may change them in place.</summary>
    public override bool IsReadLive => true;

    /// <summary>The material renderers fall back to when none is set: plain white, shared by all of them.</summary>
    public static readonly MaterialAsset Default = new() { Name = "Default" };
}
