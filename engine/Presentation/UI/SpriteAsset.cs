namespace GearRun.Engine;

/// <summary>A picture for images: the host loads the file once and draws it wherever the asset is used.</summary>
public sealed class SpriteAsset : DataAsset
{
    /// <summary>The image file, relative to the content folder.</summary>
    public string Path = "";
}
