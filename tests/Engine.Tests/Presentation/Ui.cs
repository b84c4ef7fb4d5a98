/*
 * Builds canvases, child objects, images and buttons so that UI tests can set up widget trees in a
 * line or two. Button builds on Image, which uses Child for the object and Place for its rect.
 */
using System.Numerics;

namespace GearRun.Engine.Tests.Presentation;

/// <summary>Small builders for widget trees in test scenes.</summary>
internal static class Ui
{
    public static UiCanvas ScreenCanvas(Scene scene, string name = "Canvas")
        => new SceneObject(name, scene).AddComponent<UiCanvas>();

    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent.Scene);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }

    public static UiImage Image(SceneObject parent, string name, Vector2 anchoredPosition, Vector2 size, Vector2? anchor = null)
    {
        SceneObject o = Child(parent, name);
        UiImage image = o.AddComponent<UiImage>();
        Place(image.Rect, anchoredPosition, size, anchor);
        return image;
    }

    public static UiButton Button(SceneObject parent, string name, Vector2 anchoredPosition, Vector2 size)
    {
        UiImage image = Image(parent, name, anchoredPosition, size);
        // The button goes on the image's own object, so both components share it.
        return image.SceneObject.AddComponent<UiButton>();
    }

    public static void Place(UiRect rect, Vector2 anchoredPosition, Vector2 size, Vector2? anchor = null)
    {
        // Both anchors go to one point, the centre of the parent unless another is given.
        rect.AnchorLow = rect.AnchorHigh = anchor ?? new Vector2(0.5f, 0.5f);
        rect.Size = size;
        rect.AnchoredPosition = anchoredPosition;
    }

    public static Vector2 Centre(UiRect rect)
    {
        var (tl, tr, br, bl) = rect.ScreenCorners;
        // The mean of the four corners is the centre of a rotated rect too: (0,0), (10,0), (10,4),
        // (0,4) gives (5, 2).
        return (tl + tr + br + bl) / 4f;
    }
}
