namespace GearRun.Engine;

/// <summary>
/// A cell of a step's walk over the moving colliders: its place in the walk's order, how many movers it held, and
/// the run of that step's candidates found among them.
/// </summary>
internal struct CellRun
{
    public long Order;
    public int Entries;
    public int Start;
    public int Length;
}
