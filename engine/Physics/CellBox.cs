namespace GearRun.Engine;

/// <summary>The grid cells a moving collider was filed under, inclusive on every axis; the default files it nowhere.</summary>
internal readonly struct CellBox : IEquatable<CellBox>
{
    public CellBox(int x0, int y0, int z0, int x1, int y1, int z1)
    {
        X0 = x0; Y0 = y0; Z0 = z0;
        X1 = x1; Y1 = y1; Z1 = z1;
        Filed = true;
    }

    public int X0 { get; }
    public int Y0 { get; }
    public int Z0 { get; }
    public int X1 { get; }
    public int Y1 { get; }
    public int Z1 { get; }
    public bool Filed { get; }

    public bool Equals(CellBox other)
        => Filed == other.Filed && X0 == other.X0 && Y0 == other.Y0 && Z0 == other.Z0 && X1 == other.X1 && Y1 == other.Y1 && Z1 == other.Z1;

    public override bool Equals(object? obj) => obj is CellBox other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X0, Y0, Z0, X1, Y1, Z1, Filed);
}
