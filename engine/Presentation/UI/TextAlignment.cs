/*
 * Nine positions numbered row by row from the top, so value / 3 gives the row and value % 3 the
 * column.
 */
namespace GearRun.Engine;

public enum TextAlignment
{
    TopLeft = 0,
    Top = 1,
    TopRight = 2,
    Left = 3,
    Centre = 4,
    Right = 5,
    BottomLeft = 6,
    Bottom = 7,
    BottomRight = 8,
}
