namespace GearRun.Engine.Tests.Content;

/// <summary>Not storable: a file naming it must never get one made. Counts constructions to prove it.</summary>
public sealed class Trap : IStep
{
    public static int Made;

    public Trap() => Interlocked.Increment(ref Made);
}
