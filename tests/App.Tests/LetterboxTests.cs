using System.Numerics;

namespace GearRun.App.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // the default window: no bars
    [InlineData(1080, 960, 270, 0, 540, 960)]   // too wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // too tall: bars top and bottom
    [InlineData(1, 1, 0, 0, 1, 1)]              // a minimised window never gives an empty rectangle
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void Fits_the_largest_portrait_rectangle_centred(int w, int h, int x, int y, int width, int height)
        => Assert.Equal(new Letterbox(x, y, width, height), Letterbox.Fit(w, h));

    [Fact]
    public void Window_points_map_into_the_games_pixels()
    {
        Letterbox box = Letterbox.Fit(1080, 960);
        Assert.Equal(new Vector2(0, 0), box.ToGame(new Vector2(270, 0)));
        Assert.Equal(new Vector2(539, 959), box.ToGame(new Vector2(809, 959)));
        Assert.True(box.Contains(new Vector2(300, 10)));
        Assert.False(box.Contains(new Vector2(100, 10)));
        Assert.True(box.ToGame(new Vector2(100, 10)).X < 0);
    }
}
