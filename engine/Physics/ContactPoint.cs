using System.Numerics;

namespace GearRun.Engine;

/// <summary>One point of a contact, in world space; a negative separation is an overlap.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
