namespace GearRun.Engine;

/// <summary>
/// A picture for images: a file the host loads once, or a picture the engine paints (<see cref="SpriteArt"/>), in
/// the asset's own colours, once for the process. Either way it is drawn wherever the asset is used.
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

    private Lazy<SpritePixels>? _picture;
    private Task? _painting;

    /// <summary>
    /// Whether a picture is painted as its sprite loads, on a spare core, so that the first frame finds it ready:
    /// set by a host that draws (the window). Without it (headless, where nothing is drawn) a picture is painted
    /// only when something first asks for its <see cref="Pixels"/>.
    /// </summary>
    public static bool PaintWhenLoaded { get; set; }

    /// <summary>
    /// A painted picture's pixels, painted on first use from the settings as they are then and kept (shared with
    /// every sprite of the same settings: <see cref="SpriteArt.Kept"/>); null for a picture file, and for settings
    /// that cannot be painted (the host then draws a plain quad in the image's colour, as for a missing file: easy to
    /// spot, never fatal).
    /// </summary>
    public SpritePixels? Pixels
    {
        get
        {
            if (Picture == SpritePicture.File || SettingsProblem() != null) return null;
            return (_picture ??= SpriteArt.Kept(Picture, Size, Fill, Shade, Outline)).Value;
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
    /// Where pictures are painted as they load (<see cref="PaintWhenLoaded"/>), starts this one on a spare core: a
    /// picture takes tens of milliseconds, and painted one after another on the loading thread they held the
    /// window's first frame back by a quarter of a second. It is painted from the settings as they are now, as it
    /// would have been here. A picture painted before (an earlier load, another sprite) is not painted again.
    /// </summary>
    protected override void OnLoaded()
    {
        if (!PaintWhenLoaded || _picture != null || Picture == SpritePicture.File || SettingsProblem() != null) return;
        Lazy<SpritePixels> picture = _picture = SpriteArt.Kept(Picture, Size, Fill, Shade, Outline);
        if (!picture.IsValueCreated) _painting = Task.Run(() => _ = picture.Value);
    }

    /// <summary>
    /// The load waits for its pictures: the host uploads them in the first frame anyway, and painting that ran on
    /// into the frames (large arrays on other threads, the collections they bring) would come and go with timing.
    /// </summary>
    protected override void OnLoadFinished()
    {
        if (_painting == null) return;
        _painting.GetAwaiter().GetResult();
        _painting = null;
    }
}
