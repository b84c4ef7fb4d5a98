/*
 * Checks the fill of an image: that the amount is held within 0 to 1, and that the host is handed
 * just the filled part of the rectangle together with the matching part of the texture.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Presentation;

public class ImageTests
{
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amounts_stay_within_0_to_1(float set, float expected)
    {
        using var host = new HeadlessHost();
        UiImage image = null!;
        host.Load("Hud", scene => image = new SceneObject("Bar", scene).AddComponent<UiImage>());
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    [Theory]
    [InlineData(FillMode.Horizontal, 0.25f)]
    [InlineData(FillMode.Vertical, 0.5f)]
    [InlineData(FillMode.Radial, 0.3f)]
    [InlineData(FillMode.None, 0.3f)]
    public void A_filled_image_draws_only_its_filled_part(FillMode fill, float amount)
    {
        using var host = new HeadlessHost();
        UiImage bar = null!;
        host.Load("Hud", scene =>
        {
            var canvas = Ui.ScreenCanvas(scene).SceneObject;
            bar = Ui.Image(canvas, "Health", Vector2.Zero, new Vector2(400, 100));
            bar.Fill = fill;
            bar.FillAmount = amount;
        });
        host.Step();
        UiDraw draw = host.World.GetSystem<PresentationSystem>().DrawList.Ui[0];

        // Full rect: x 340..740, y 910..1010 on the 1080x1920 reference window.
        float right = fill == FillMode.Horizontal ? 340 + 400 * amount : 740;
        float top = fill == FillMode.Vertical ? 1010 - 100 * amount : 910;
        Assert.Equal(new Vector2(340, top), draw.TopLeft);
        Assert.Equal(new Vector2(right, 1010), draw.BottomRight);
        Assert.Equal(fill, draw.Fill);
        // With no fill mode the amount set on the image is ignored and 1 is handed over. Radial
        // keeps the full rectangle and passes the amount on.
        Assert.Equal(fill == FillMode.None ? 1f : amount, draw.FillAmount);
        // The order is left, top, right, bottom, cut in the same proportion as the rectangle so
        // that the picture is cropped and not squeezed.
        Vector4 uv = fill switch
        {
            FillMode.Horizontal => new Vector4(0, 0, amount, 1),
            FillMode.Vertical => new Vector4(0, 1 - amount, 1, 1),
            _ => new Vector4(0, 0, 1, 1),
        };
        Assert.Equal(uv, draw.Uv);
    }
}
