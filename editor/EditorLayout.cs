using GearRun.Engine;

namespace GearRun.Editor;

/// <summary>
/// Where the editor's parts stand in a window of a given size, in pixels from its top-left corner: a bar along the
/// top, the palette on the left (its kinds as tabs, then the pictures of the chosen kind), the settings sheet and the
/// problems on the right, a status line at the bottom, and the level's view in the middle. The host draws these
/// rectangles and the editor hit-tests the pointer against the same ones.
/// </summary>
public readonly record struct EditorLayout(int Width, int Height)
{
    public const int TopBar = 30;
    public const int StatusBar = 26;
    public const int PaletteWidth = 252;
    public const int SideWidth = 340;
    public const int KindRowHeight = 24;
    public const int Tile = 76;
    public const int TileLabel = 16;
    public const int TileColumns = 3;
    public const int RowHeight = 22;
    public const int SheetTitle = 26;

    public ScreenRect View => new(PaletteWidth, TopBar, Math.Max(1, Width - PaletteWidth - SideWidth), Math.Max(1, Height - TopBar - StatusBar));

    public ScreenRect Palette => new(0, TopBar, PaletteWidth, Height - TopBar - StatusBar);

    public ScreenRect Side => new(Width - SideWidth, TopBar, SideWidth, Height - TopBar - StatusBar);

    public int KindRows => (Editor.Palette.Kinds.Length + 1) / 2;

    public ScreenRect KindTab(int kind) =>
        new(4 + (kind % 2) * ((PaletteWidth - 8) / 2), TopBar + 4 + (kind / 2) * KindRowHeight, (PaletteWidth - 8) / 2 - 2, KindRowHeight - 2);

    public float TilesTop => TopBar + 8 + KindRows * KindRowHeight;

    public ScreenRect TileRect(int index, float scroll) =>
        new(6 + (index % TileColumns) * (Tile + 5), TilesTop + (index / TileColumns) * (Tile + TileLabel + 6) - scroll, Tile, Tile);

    /// <summary>The settings sheet takes the upper part of the side panel; the problems the lower.</summary>
    public float SheetTop => TopBar + SheetTitle;

    public float ProblemsTop => TopBar + (Height - TopBar - StatusBar) * 0.58f;

    public int SheetRowsShown => Math.Max(0, (int)((ProblemsTop - SheetTop - 8) / RowHeight));

    public ScreenRect SheetRow(int index) => new(Width - SideWidth + 6, SheetTop + index * RowHeight, SideWidth - 12, RowHeight - 2);

    /// <summary>The − and + of a number row, at its right end.</summary>
    public ScreenRect Minus(int index)
    {
        ScreenRect r = SheetRow(index);
        return new ScreenRect(r.X + r.Width - 44, r.Y, 20, r.Height);
    }

    public ScreenRect Plus(int index)
    {
        ScreenRect r = SheetRow(index);
        return new ScreenRect(r.X + r.Width - 22, r.Y, 20, r.Height);
    }

    public ScreenRect ProblemRow(int index) => new(Width - SideWidth + 6, ProblemsTop + SheetTitle + index * (RowHeight * 2), SideWidth - 12, RowHeight * 2 - 2);

    public int ProblemRowsShown => Math.Max(0, (int)((Height - StatusBar - ProblemsTop - SheetTitle - 70) / (RowHeight * 2)));
}
