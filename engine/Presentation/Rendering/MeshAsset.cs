using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Triangle geometry: positions and normals per vertex, optional vertex colours, three indices per triangle
/// (clockwise seen from the front, in our left-handed space: x right, y up, z forward). Built-in shapes come from
/// <see cref="PrimitiveMeshes"/>; others are read from content files.
/// </summary>
public sealed class MeshAsset : DataAsset
{
    public Vector3[] Positions = [];
    public Vector3[] Normals = [];

    /// <summary>Empty when the mesh has no vertex colours; otherwise one per position.</summary>
    public Colour[] Colours = [];

    public int[] Indices = [];

    // What was worked out for which arrays, each kept as one object swapped whole: built-in meshes are shared by
    // every world in the process, and worlds on other threads read them at the same time.
    private Bounds? _bounds;
    private Check? _check;

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>A sphere around every vertex, in the mesh's own space; the camera culls with it.</summary>
    public (Vector3 Centre, float Radius) LocalBounds
    {
        get
        {
            // Loaders fill the fields after construction; recompute when the vertex array was replaced.
            Bounds? bounds = _bounds;
            Vector3[] positions = Positions;
            if (bounds == null || !ReferenceEquals(bounds.Of, positions)) _bounds = bounds = ComputeBounds(positions);
            return (bounds.Centre, bounds.Radius);
        }
    }

    /// <summary>
    /// Whether <see cref="Validate"/> passes, checked again only when one of the arrays was replaced, so the draw
    /// list can leave out a broken mesh every frame without paying for the check every frame.
    /// </summary>
    public bool IsDrawable
    {
        get
        {
            Check? check = _check;
            Vector3[] positions = Positions, normals = Normals;
            Colour[] colours = Colours;
            int[] indices = Indices;
            if (check == null || !ReferenceEquals(check.Positions, positions) || !ReferenceEquals(check.Normals, normals)
                || !ReferenceEquals(check.Colours, colours) || !ReferenceEquals(check.Indices, indices))
                _check = check = new Check(positions, normals, colours, indices, Validate(positions, normals, colours, indices) == null);
            return check.Drawable;
        }
    }

    /// <summary>
    /// Rejects what would crash or mis-draw the host: normals or colours that do not match the vertices, indices
    /// out of range, or a count that is not whole triangles. Returns the problem, or null for a sound mesh.
    /// </summary>
    public string? Validate() => Validate(Positions, Normals, Colours, Indices);

    private string? Validate(Vector3[] positions, Vector3[] normals, Colour[] colours, int[] indices)
    {
        if (normals.Length != positions.Length) return $"mesh \"{Name}\" has {normals.Length} normals for {positions.Length} positions";
        if (colours.Length != 0 && colours.Length != positions.Length) return $"mesh \"{Name}\" has {colours.Length} colours for {positions.Length} positions";
        if (indices.Length % 3 != 0) return $"mesh \"{Name}\" has {indices.Length} indices, not a whole number of triangles";
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)positions.Length) return $"mesh \"{Name}\" index {i} is {indices[i]}, outside 0..{positions.Length - 1}";
        return null;
    }

    private static Bounds ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0) return new Bounds(positions, Vector3.Zero, 0f);
        Vector3 min = positions[0], max = positions[0];
        for (int i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        Vector3 centre = (min + max) * 0.5f;
        float radiusSquared = 0f;
        for (int i = 0; i < positions.Length; i++) radiusSquared = MathF.Max(radiusSquared, Vector3.DistanceSquared(centre, positions[i]));
        return new Bounds(positions, centre, MathF.Sqrt(radiusSquared));
    }

    private sealed record Bounds(Vector3[] Of, Vector3 Centre, float Radius);

    private sealed record Check(Vector3[] Positions, Vector3[] Normals, Colour[] Colours, int[] Indices, bool Drawable);
}
