using System.Numerics;
using GearRun.Engine;

namespace GearRun.Libs.AI;

/// <summary>A world-aligned outline a task asks to see: a sphere of radius <c>Size.X</c>, or a box of <c>Size</c>.</summary>
public readonly record struct AIDebugShape(AIDebugShapeKind Kind, Vector3 Center, Vector3 Size, Colour Colour);
