namespace GearRun.Engine;

/// <summary>
/// A picture for images: a file the host loads once, or a picture the engine paints when the asset loads
/// (<see cref="SpriteArt"/>), in the asset's own colours. Either way it is drawn wherever the asset is used.
/// </summary>
public sealed class SpriteAsset : DataAsset, ISettingsCheck
{
    /// <summary>The image file, relative to the content folder; used when <see cref="Picture"/> is File.</summary>
    public string Path = "";

    public SpritePicture Picture = SpritePicture.File;

    /// <summary>Pixels across (and down) a painted picture; enough for its largest use on a 1080×1920 screen.</summary>
    public int Size = 256;

    public Colour Fill = Colour.White;
    public Colour Shade = Colour.Grey;
    public Colour Outline = new(0.1f, 0.1f, 0.15f);

    private SpritePixels? _pixels;
    private Task<SpritePixels>? _painting;

    /// <summary>
    /// A painted picture's pixels, made on first use; null for a picture file, and for settings that cannot be
    /// painted (the host then draws a plain quad in the image's colour, as for a missing file: easy to spot, never fatal).
    /// </summary>
    public SpritePixels? Pixels
    {
        get
        {
            if (Picture == SpritePicture.File || SettingsProblem() != null) return null;
            if (_pixels == null && _painting != null) _pixels = _painting.GetAwaiter().GetResult();
            return _pixels ??= SpriteArt.Paint(Picture, Size, Fill, Shade, Outline);
        }
    }

    public string? SettingsProblem()
    {
        if (Picture == SpritePicture.File)
            return string.IsNullOrWhiteSpace(Path) ? "a sprite needs a Path to its image file, or a Picture the engine paints" : null;
        if (!Enum.IsDefined(Picture)) return $"there is no picture {(int)Picture}";
        if (Size < SpriteArt.MinSize || Size > SpriteArt.MaxSize) return $"Size is {Size}; a painted picture is {SpriteArt.MinSize} to {SpriteArt.MaxSize} pixels across";
        return null;
    }

    /// <summary>
    /// Starts painting on a spare core as the content loads: a picture takes tens of milliseconds, and painted one
    /// after another on the loading thread they held the window's first frame back by a quarter of a second. The
    /// picture is painted from the settings as they are now, as it would have been here.
    /// </summary>
    protected override void OnLoaded()
    {
        if (_pixels != null || _painting != null || Picture == SpritePicture.File || SettingsProblem() != null) return;
        (SpritePicture picture, int size, Colour fill, Colour shade, Colour outline) = (Picture, Size, Fill, Shade, Outline);
        _painting = Task.Run(() => SpriteArt.Paint(picture, size, fill, shade, outline));
    }
}
