using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Collects vertices and triangles for the built-in shapes. Triangles are wound from their normals, so no shape
/// can come out inside-out, and zero-area triangles (at the poles of a revolved shape) are dropped.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<int> _indices = new();

    public int Vertex(Vector3 position, Vector3 normal)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Vector3 cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (cross.LengthSquared() < 1e-12f) return;
        Vector3 facing = _normals[a] + _normals[b] + _normals[c];
        // Front faces are clockwise seen from the front in our left-handed space: (b - a) x (c - a) points out.
        if (Vector3.Dot(cross, facing) < 0f) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Turns a profile of (radius, height) points with their (radial, vertical) normals about the y axis.</summary>
    public void Revolve(ReadOnlySpan<(float Radius, float Y, float NormalRadial, float NormalY)> profile, int segments)
    {
        int first = _positions.Count;
        for (int p = 0; p < profile.Length; p++)
        {
            var (radius, y, nr, ny) = profile[p];
            for (int s = 0; s <= segments; s++)
            {
                float angle = MathF.Tau * s / segments;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                Vertex(new Vector3(radius * cos, y, radius * sin), new Vector3(nr * cos, ny, nr * sin));
            }
        }
        int stride = segments + 1;
        for (int p = 0; p + 1 < profile.Length; p++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = first + p * stride + s;
                int b = a + 1;
                int c = a + stride + 1;
                int d = a + stride;
                Quad(a, b, c, d);
            }
        }
    }

    public MeshAsset Build(string name) => new()
    {
        Name = name,
        Positions = _positions.ToArray(),
        Normals = _normals.ToArray(),
        Indices = _indices.ToArray(),
    };
}
