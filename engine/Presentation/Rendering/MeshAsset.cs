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

    private Vector3[]? _boundsOf;
    private int _boundsCount;
    private Vector3 _boundsCentre;
    private float _boundsRadius;
    private object? _checkedPositions, _checkedNormals, _checkedColours, _checkedIndices;
    private bool _drawable;

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>A sphere around every vertex, in the mesh's own space; the camera culls with it.</summary>
    public (Vector3 Centre, float Radius) LocalBounds
    {
        get
        {
            // Loaders fill the fields after construction; recompute when the vertex array was replaced.
            if (!ReferenceEquals(_boundsOf, Positions) || _boundsCount != Positions.Length) ComputeBounds();
            return (_boundsCentre, _boundsRadius);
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
            if (!ReferenceEquals(_checkedPositions, Positions) || !ReferenceEquals(_checkedNormals, Normals)
                || !ReferenceEquals(_checkedColours, Colours) || !ReferenceEquals(_checkedIndices, Indices))
            {
                _checkedPositions = Positions;
                _checkedNormals = Normals;
                _checkedColours = Colours;
                _checkedIndices = Indices;
                _drawable = Validate() == null;
            }
            return _drawable;
        }
    }

    /// <summary>
    /// Rejects what would crash or mis-draw the host: normals or colours that do not match the vertices, indices
    /// out of range, or a count that is not whole triangles. Returns the problem, or null for a sound mesh.
    /// </summary>
    public string? Validate()
    {
        if (Normals.Length != Positions.Length) return $"mesh \"{Name}\" has {Normals.Length} normals for {Positions.Length} positions";
        if (Colours.Length != 0 && Colours.Length != Positions.Length) return $"mesh \"{Name}\" has {Colours.Length} colours for {Positions.Length} positions";
        if (Indices.Length % 3 != 0) return $"mesh \"{Name}\" has {Indices.Length} indices, not a whole number of triangles";
        for (int i = 0; i < Indices.Length; i++)
            if ((uint)Indices[i] >= (uint)Positions.Length) return $"mesh \"{Name}\" index {i} is {Indices[i]}, outside 0..{Positions.Length - 1}";
        return null;
    }

    private void ComputeBounds()
    {
        _boundsOf = Positions;
        _boundsCount = Positions.Length;
        if (Positions.Length == 0)
        {
            _boundsCentre = Vector3.Zero;
            _boundsRadius = 0f;
            return;
        }
        Vector3 min = Positions[0], max = Positions[0];
        for (int i = 1; i < Positions.Length; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        _boundsCentre = (min + max) * 0.5f;
        float radiusSquared = 0f;
        for (int i = 0; i < Positions.Length; i++) radiusSquared = MathF.Max(radiusSquared, Vector3.DistanceSquared(_boundsCentre, Positions[i]));
        _boundsRadius = MathF.Sqrt(radiusSquared);
    }
}
