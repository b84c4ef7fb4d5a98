using GearRun.Engine;

namespace GearRun.Campaigns.Tests;

/// <summary>
/// Types content must never be able to make: they live outside the game's allow-list, so a file that names them has
/// to be refused. Each counts its instances; any count above zero is a hole in the allow-list.
/// </summary>
public sealed class Trap : Behaviour
{
    public static int Made;

    public Trap() => Interlocked.Increment(ref Made);
}

public sealed class TrapAsset : DataAsset
{
    public static int Made;

    public TrapAsset() => Interlocked.Increment(ref Made);
}

[Storable]
public sealed class TrapStep
{
    public static int Made;

    public TrapStep() => Interlocked.Increment(ref Made);
}
