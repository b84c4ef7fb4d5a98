namespace GearRun.Engine;

/// <summary>Where one grid cell's items sit in the grid's shared item array, and how many fit there before it moves.</summary>
internal struct CellSpan
{
    public int Start;
    public int Count;
    public int Capacity;
}
