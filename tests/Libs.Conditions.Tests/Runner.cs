using GearRun.Engine;

namespace GearRun.Libs.Conditions.Tests;

/// <summary>A plain behaviour that hosts routines.</summary>
public sealed class Runner : Behaviour
{
}
