namespace GearRun.Engine;

/// <summary>Where one grid cell's items sit in the grid's shared item array, and how many fit there before it moves.</summary>
internal struct CellSpan
{
    public int Start;
    public int Count;
    public int Capacity;

    /// <summary>The cell holding the run (while it holds any items).</summary>
    public int X, Y, Z;
}
