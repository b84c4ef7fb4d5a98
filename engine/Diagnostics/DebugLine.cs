using System.Numerics;

namespace GearRun.Engine;

/// <summary>One line of the editor drawings, in world space.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Colour Colour);
