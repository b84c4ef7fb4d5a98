using GearRun.Engine;

namespace GearRun.Tests.Shared;

/// <summary>A plain behaviour that hosts routines.</summary>
public sealed class Runner : Behaviour
{
}
