using GearRun.Engine;

namespace GearRun.Libs.DataStructures.Tests;

/// <summary>A plain behaviour that hosts routines.</summary>
public sealed class Runner : Behaviour
{
}
