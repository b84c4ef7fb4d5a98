using System.Numerics;
using GearRun.Engine;

namespace GearRun.Bots;

/// <summary>
/// One thing on the track as the bot's eye has it this frame: its kind and the box it fills, across the track
/// (<see cref="Left"/>..<see cref="Right"/>) and along it (<see cref="Near"/>..<see cref="Far"/>), in metres from
/// the runner in the runner's own frame. For a thing seen moving the box is all the room it has been seen to sweep.
/// </summary>
internal struct SeenThing
{
    public SightKind Kind;
    public bool Moving;
    public float Left;
    public float Right;
    public float Near;
    public float Far;

    public static SeenThing Empty => new() { Left = float.MaxValue, Right = float.MinValue, Near = float.MaxValue, Far = float.MinValue };

    public readonly float Middle => (Left + Right) * 0.5f;

    /// <summary>Grows the box to hold a point on the ground, given in the world.</summary>
    public void Include(Transform runner, Vector3 point)
    {
        Vector3 local = runner.InverseTransformPoint(new Vector3(point.X, runner.Position.Y, point.Z));
        Left = MathF.Min(Left, local.X);
        Right = MathF.Max(Right, local.X);
        Near = MathF.Min(Near, local.Z);
        Far = MathF.Max(Far, local.Z);
    }
}
