/*
 * Checks painted sprites at three levels: the pixels SpriteArt.Paint makes, the settings a
 * SpriteAsset accepts, and when a painting is made and shared. Colour tests sample single points
 * of a picture and compare them with the three colours passed in. The sharing tests rely on
 * paintings being kept by their settings, so they use colours of their own to avoid meeting a
 * painting made by another test.
 */
namespace GearRun.Engine.Tests.Presentation;

public class SpriteArtTests
{
    /// <summary>
    /// Far apart on purpose: any two differ by more than 1.3 summed over red, green and blue, so
    /// the tolerance of 0.05 used below cannot take one for another.
    /// </summary>
    private static readonly Colour Fill = new(1f, 0.8f, 0.2f), Shade = new(0.2f, 0.4f, 0.9f), Outline = new(0.1f, 0.05f, 0f);

    public enum Expect { Clear, Fill, Shade, Outline }

    // Points in picture coordinates: −1…1 across, y up.
    [Theory]
    [InlineData(SpritePicture.Coin, 0.6f, 0f, Expect.Fill)] // the face, beside the star
    [InlineData(SpritePicture.Coin, 0f, 0f, Expect.Shade)] // the star
    [InlineData(SpritePicture.Coin, 0.8f, 0f, Expect.Shade)] // the rim
    [InlineData(SpritePicture.Coin, 0f, -0.93f, Expect.Outline)]
    [InlineData(SpritePicture.Coin, 0.9f, 0.9f, Expect.Clear)] // a disc, not a square
    [InlineData(SpritePicture.Shield, 0f, 0.4f, Expect.Fill)] // the cross
    [InlineData(SpritePicture.Shield, 0.3f, -0.1f, Expect.Shade)] // the inner field
    [InlineData(SpritePicture.Shield, 0.62f, 0.5f, Expect.Fill)] // the border band
    [InlineData(SpritePicture.Shield, 0.65f, -0.8f, Expect.Clear)] // the bottom comes to a point
    [InlineData(SpritePicture.Shield, 0f, -0.8f, Expect.Fill)]
    [InlineData(SpritePicture.Hand, -0.12f, 0.65f, Expect.Fill)] // the raised finger
    [InlineData(SpritePicture.Hand, 0.4f, 0.6f, Expect.Clear)] // the other fingers are folded
    [InlineData(SpritePicture.Hand, 0.1f, -0.8f, Expect.Shade)] // the cuff
    [InlineData(SpritePicture.Tap, -0.1f, 0.76f, Expect.Shade)] // the inner ring round the fingertip
    [InlineData(SpritePicture.Tap, 0.8f, 0.8f, Expect.Clear)]
    [InlineData(SpritePicture.Shirt, 0f, 0.2f, Expect.Fill)] // the chest
    [InlineData(SpritePicture.Shirt, 0f, -0.12f, Expect.Shade)] // the band across it
    [InlineData(SpritePicture.Shirt, -0.7f, 0.3f, Expect.Fill)] // a sleeve
    [InlineData(SpritePicture.Shirt, 0f, 0.62f, Expect.Clear)] // the neck
    [InlineData(SpritePicture.Shirt, 0.7f, -0.5f, Expect.Clear)] // beside the body, under the sleeve
    public void Painted_pictures_show_their_parts_in_their_colours(SpritePicture picture, float x, float y, Expect expect)
    {
        SpritePixels pixels = SpriteArt.Paint(picture, 128, Fill, Shade, Outline);
        // Turns picture coordinates into 0 to 1 from the top left, flipping y. The point (0.6, 0)
        // becomes (0.8, 0.5), and (0, -0.93) becomes (0.5, 0.965), near the bottom edge.
        Colour c = pixels.At((x + 1f) * 0.5f, (1f - y) * 0.5f);
        if (expect == Expect.Clear)
        {
            // Only the alpha counts for a clear point, since such pixels still carry a colour.
            Assert.True(c.A < 0.02f, $"expected nothing at ({x}, {y}), found {c}");
            return;
        }
        // Clear has already returned, so the last arm can only be Outline.
        Colour wanted = expect switch { Expect.Fill => Fill, Expect.Shade => Shade, _ => Outline };
        Assert.True(c.A > 0.98f, $"expected an opaque {expect} at ({x}, {y}), found {c}");
        float off = MathF.Abs(c.R - wanted.R) + MathF.Abs(c.G - wanted.G) + MathF.Abs(c.B - wanted.B);
        Assert.True(off < 0.05f, $"expected {expect} {wanted} at ({x}, {y}), found {c}");
    }

    [Fact]
    public void Edges_are_smoothed_and_clear_pixels_keep_the_outline_colour_for_filtering()
    {
        SpritePixels pixels = SpriteArt.Paint(SpritePicture.Coin, 64, Fill, Shade, Outline);
        // A hard-edged disc would have no pixels between clear and opaque, so this count shows
        // that the edges are smoothed.
        int partly = 0;
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                Colour c = pixels[x, y];
                if (c.A > 0.05f && c.A < 0.95f) partly++;
            }
        Assert.True(partly > 40, $"only {partly} edge pixels are partly covered");
        // The corner lies outside the disc. It must be fully clear yet hold the outline's red,
        // because filtering mixes neighbouring pixels and another colour there would bleed into
        // the edge.
        Colour corner = pixels[0, 0];
        Assert.Equal(0f, corner.A);
        Assert.Equal(Outline.R, corner.R, 2);
    }

    /// <summary>
    /// A null problem means the settings are accepted. The size limits apply to painted pictures
    /// only, and an unknown picture number is reported instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(SpritePicture.File, "", 256, "needs a Path")]
    [InlineData(SpritePicture.Coin, "", 4, "Size is 4")]
    [InlineData(SpritePicture.Coin, "", 4096, "Size is 4096")]
    [InlineData((SpritePicture)99, "", 256, "no picture 99")]
    [InlineData(SpritePicture.File, "ui/coin.png", 4, null)] // a file's size is the file's
    [InlineData(SpritePicture.Hand, "", 256, null)]
    public void A_sprite_says_what_is_wrong_with_its_settings(SpritePicture picture, string path, int size, string? problem)
    {
        var sprite = new SpriteAsset { Picture = picture, Path = path, Size = size };
        string? said = sprite.SettingsProblem();
        if (problem == null) Assert.Null(said);
        else Assert.Contains(problem, said);
    }

    [Fact]
    public void A_painted_sprite_is_painted_once_and_a_file_or_unpaintable_sprite_has_no_pixels()
    {
        var painted = new SpriteAsset { Picture = SpritePicture.Shield, Size = 32 };
        // Two reads must give the same object, so reading Pixels repeatedly does not paint again.
        Assert.Same(painted.Pixels, painted.Pixels);
        Assert.Equal(32, painted.Pixels!.Width);
        Assert.Null(new SpriteAsset { Path = "ui/coin.png" }.Pixels);
        Assert.Null(new SpriteAsset { Picture = SpritePicture.Coin, Size = 4 }.Pixels); // drawn as a plain quad, not a crash
    }

    [Fact]
    public void Sprites_of_the_same_settings_share_one_painting_made_as_a_fresh_one_is()
    {
        Colour fill = new(0.31f, 0.62f, 0.93f);
        var first = new SpriteAsset { Picture = SpritePicture.Coin, Size = 48, Fill = fill };
        var second = new SpriteAsset { Picture = SpritePicture.Coin, Size = 48, Fill = fill };
        // Differs in the fill's alpha alone, so alpha has to count when paintings are matched.
        var other = new SpriteAsset { Picture = SpritePicture.Coin, Size = 48, Fill = fill.WithAlpha(0.5f) };
        Assert.Same(first.Pixels, second.Pixels);
        Assert.NotSame(first.Pixels, other.Pixels);
        // Compares the shared painting's data with one painted directly. Shade and Outline were
        // not set above, so the sprite's own defaults are passed on.
        Assert.Equal(SpriteArt.Paint(SpritePicture.Coin, 48, fill, first.Shade, first.Outline).Rgba, first.Pixels!.Rgba);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_paints_its_pictures_only_for_a_host_that_draws(bool drawing)
    {
        // Settings no other test uses, so that nothing else has painted this picture.
        Colour shade = new(0.17f, drawing ? 0.29f : 0.37f, 0.41f);
        var sprite = new SpriteAsset { Picture = SpritePicture.Tap, Size = 40, Shade = shade };
        // A static switch that outlives this test, so it is put back even when the load throws.
        bool was = SpriteAsset.PaintWhenLoaded;
        SpriteAsset.PaintWhenLoaded = drawing;
        try
        {
            sprite.NotifyLoaded();
            sprite.NotifyLoadFinished();
        }
        finally
        {
            SpriteAsset.PaintWhenLoaded = was;
        }
        // Asking for the kept entry does not paint it, it only tells whether that has happened.
        // This must come before Pixels is read below, because that read paints the picture in
        // either case.
        Assert.Equal(drawing, SpriteArt.Kept(SpritePicture.Tap, 40, sprite.Fill, shade, sprite.Outline).IsValueCreated);
        Assert.Equal(40, sprite.Pixels!.Width); // painted when asked for, either way
    }
}
