using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// One widget to draw this frame, in screen pixels (origin top-left, y down), in draw order: later items go on
/// top. The corners are given as the widget's own top-left, top-right, bottom-right and bottom-left, so rotated
/// widgets and widgets on world canvases come out right. Horizontal and vertical fills are already cut into the
/// corners and the texture coordinates; a radial fill leaves the full quad and asks for a sector of it.
/// </summary>
public struct UiDraw
{
    public UiDrawKind Kind;
    public Vector2 TopLeft;
    public Vector2 TopRight;
    public Vector2 BottomRight;
    public Vector2 BottomLeft;
    public Colour Colour;

    /// <summary>Null draws a plain quad.</summary>
    public SpriteAsset? Sprite;

    /// <summary>Texture coordinates of the drawn part: left, top, right, bottom (0…1, v down).</summary>
    public Vector4 Uv;

    public FillMode Fill;
    public float FillAmount;

    /// <summary>Text items: where their runs are in <see cref="DrawList.TextRuns"/>.</summary>
    public int FirstRun;
    public int RunCount;
    public TextAlignment Alignment;

    /// <summary>Text items: break lines between words to fit the width.</summary>
    public bool Wrap;

    /// <summary>Text items: a border round the letters, in screen pixels (0: none), and its colour.</summary>
    public float OutlineWidth;
    public Colour OutlineColour;

    /// <summary>Depth from the canvas's camera for world canvases; 0 on the screen canvas.</summary>
    public float Depth;

    public UiGraphic Source;
}
