namespace GearRun.Engine;

/// <summary>A moving collider filed under one broadphase cell; sorting these groups colliders by cell.</summary>
internal struct CellEntry : IComparable<CellEntry>
{
    public long Cell;
    public int Collider;

    public readonly int CompareTo(CellEntry other)
    {
        int c = Cell.CompareTo(other.Cell);
        return c != 0 ? c : Collider.CompareTo(other.Collider);
    }
}
