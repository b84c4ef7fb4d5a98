using System.Numerics;

namespace GearRun.Editor;

/// <summary>
/// Where a piece lands when placed or moved: across the track on one of the places the track fitting knows (the
/// centre line, the middle of each half, each edge, as the shipped levels place their pieces), along it in half-metre
/// steps. Free placement keeps the point as it is, to the centimetre.
/// </summary>
public static class TrackSnap
{
    public const float Step = 0.5f;

    public static float[] Lanes(float halfWidth) => [-halfWidth, -halfWidth * 0.5f, 0f, halfWidth * 0.5f, halfWidth];

    public static Vector3 Snap(Vector3 point, float halfWidth, bool free)
    {
        if (free) return new Vector3(MathF.Round(point.X, 2), point.Y, MathF.Round(point.Z, 2));
        float best = 0f;
        foreach (float lane in Lanes(halfWidth))
            if (MathF.Abs(point.X - lane) < MathF.Abs(point.X - best)) best = lane;
        return new Vector3(best, point.Y, MathF.Round(point.Z / Step) * Step);
    }
}
