using GearRun.Engine;

namespace GearRun.Bench.DataStructures;

/// <summary>The behaviour a benchmark scheduler starts its kernel on.</summary>
public sealed class SchedulerHost : Behaviour
{
}
