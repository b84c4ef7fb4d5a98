using System.Numerics;

namespace GearRun.Editor;

/// <summary>
/// One piece a level places on its track, as its file says: the entry's place among the track's children, the
/// template it names (null for an object written out in full), and its transform (defaults where the file is silent).
/// </summary>
public sealed record LevelEntry(int Index, JsonNode Node, string? Template, string Name, Vector3 Position, Vector3 Rotation, Vector3 Scale)
{
    /// <summary>Where the entry stands across the track and along it.</summary>
    public float X => Position.X;

    public float Z => Position.Z;
}
