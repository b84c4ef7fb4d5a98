using System.Numerics;

namespace GearRun.Editor;

/// <summary>
/// One piece a level places, as its file says: its place in the editor's list (<see cref="Index"/>: the track's
/// children first, then the level's other objects made from templates, such as rivals), the list in the file it is
/// an item of and its place there, the template it names (null for an object written out in full), and its
/// transform (defaults where the file is silent; a track child's is the track's own, the others' the world's).
/// </summary>
public sealed record LevelEntry(int Index, JsonNode Node, string? Template, string Name, Vector3 Position, Vector3 Rotation, Vector3 Scale,
    JsonNode Container, int Slot, bool OnTrack)
{
    /// <summary>Where the entry stands across the track and along it.</summary>
    public float X => Position.X;

    public float Z => Position.Z;
}
