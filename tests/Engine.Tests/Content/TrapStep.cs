namespace GearRun.Engine.Tests.Content;

/// <summary>Derives from a storable entry but is not marked itself; the mark is not inherited.</summary>
public sealed class TrapStep : WaitStep
{
    public static int Made;

    public TrapStep() => Interlocked.Increment(ref Made);
}
