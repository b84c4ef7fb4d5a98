using System.Numerics;

namespace GearRun.Engine;

/// <summary>A ray or sphere cast made this frame, for the debug overlay: from the origin along the unit direction for the length (to the hit, if any).</summary>
public readonly record struct DebugRay(Vector3 Origin, Vector3 Direction, float Length, float Radius, bool Hit);
