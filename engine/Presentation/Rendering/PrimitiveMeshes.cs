using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// The built-in shapes, made once in code and shared by every renderer that uses them (one asset each, so the
/// host can draw all cubes in one instanced batch). Sizes: cube 1 on a side; sphere 1 across; capsule and cylinder
/// 2 tall and 1 across; cone 1 tall with a base 1 across at y = -0.5; plane 10 by 10 facing up; quad 1 by 1 facing
/// back (-z), toward a camera looking forward at it. The round shapes also come coarser (fewer segments round and
/// fewer rings), for a host to draw what is small on screen: the same size and bounds, a fraction of the vertices.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>Segments round and rings from pole to pole, finest first; counts that keep a vertex on each axis.</summary>
    private static readonly (int Segments, int Rings)[] Details = [(24, 16), (12, 8), (8, 6)];

    /// <summary>How many details <see cref="Get(PrimitiveShape, int)"/> knows: 0 is the shape itself.</summary>
    public static int DetailCount => Details.Length;

    private static readonly Lazy<MeshAsset>[][] Shapes = Build();

    private static Lazy<MeshAsset>[][] Build()
    {
        var shapes = new Lazy<MeshAsset>[Details.Length][];
        for (int d = 0; d < Details.Length; d++)
        {
            (int segments, int rings) = Details[d];
            Lazy<MeshAsset>[] finest = d > 0 ? shapes[0] : [];
            shapes[d] =
            [
                d > 0 ? finest[0] : new(BuildCube),
                new(() => BuildSphere(segments, rings)),
                new(() => BuildCapsule(segments, rings)),
                new(() => BuildCylinder(segments)),
                new(() => BuildCone(segments)),
                d > 0 ? finest[5] : new(BuildPlane),
                d > 0 ? finest[6] : new(BuildQuad),
            ];
        }
        return shapes;
    }

    public static MeshAsset Get(PrimitiveShape shape) => Shapes[0][(int)shape].Value;

    /// <summary>The shape at a detail from 0 (itself) to <see cref="DetailCount"/> - 1; flat shapes are the same at all.</summary>
    public static MeshAsset Get(PrimitiveShape shape, int detail) =>
        Shapes[Math.Clamp(detail, 0, Details.Length - 1)][(int)shape].Value;

    public static MeshAsset Cube => Get(PrimitiveShape.Cube);
    public static MeshAsset Sphere => Get(PrimitiveShape.Sphere);
    public static MeshAsset Capsule => Get(PrimitiveShape.Capsule);
    public static MeshAsset Cylinder => Get(PrimitiveShape.Cylinder);
    public static MeshAsset Cone => Get(PrimitiveShape.Cone);
    public static MeshAsset Plane => Get(PrimitiveShape.Plane);
    public static MeshAsset Quad => Get(PrimitiveShape.Quad);

    private static MeshAsset BuildCube()
    {
        var b = new MeshBuilder();
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (Vector3 n in normals)
        {
            // Two axes spanning the face; their signs do not matter since the builder winds from the normal.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 v = Vector3.Cross(n, u);
            Vector3 centre = n * 0.5f;
            int a = b.Vertex(centre + (-u - v) * 0.5f, n);
            int c = b.Vertex(centre + (u - v) * 0.5f, n);
            int d = b.Vertex(centre + (u + v) * 0.5f, n);
            int e = b.Vertex(centre + (-u + v) * 0.5f, n);
            b.Quad(a, c, d, e);
        }
        return b.Build("Cube");
    }

    private static MeshAsset BuildSphere(int segments, int rings)
    {
        var profile = new (float, float, float, float)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            profile[i] = (0.5f * s, 0.5f * c, s, c);
        }
        var b = new MeshBuilder();
        b.Revolve(profile, segments);
        return b.Build("Sphere");
    }

    private static MeshAsset BuildCapsule(int segments, int rings)
    {
        int half = rings / 2;
        var profile = new (float, float, float, float)[2 * (half + 1)];
        for (int i = 0; i <= half; i++)
        {
            float theta = MathF.PI * 0.5f * i / half;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            profile[i] = (0.5f * s, 0.5f + 0.5f * c, s, c);
            profile[2 * half + 1 - i] = (0.5f * s, -0.5f - 0.5f * c, s, -c);
        }
        var b = new MeshBuilder();
        b.Revolve(profile, segments);
        return b.Build("Capsule");
    }

    private static MeshAsset BuildCylinder(int segments)
    {
        var b = new MeshBuilder();
        b.Revolve([(0.5f, 1f, 1f, 0f), (0.5f, -1f, 1f, 0f)], segments);
        b.Revolve([(0f, 1f, 0f, 1f), (0.5f, 1f, 0f, 1f)], segments);
        b.Revolve([(0.5f, -1f, 0f, -1f), (0f, -1f, 0f, -1f)], segments);
        return b.Build("Cylinder");
    }

    private static MeshAsset BuildCone(int segments)
    {
        // The side normal is square to the slope from the apex (0, 0.5) down to the rim (0.5, -0.5).
        float length = MathF.Sqrt(1f + 0.25f);
        float nr = 1f / length, ny = 0.5f / length;
        var b = new MeshBuilder();
        b.Revolve([(0f, 0.5f, nr, ny), (0.5f, -0.5f, nr, ny)], segments);
        b.Revolve([(0.5f, -0.5f, 0f, -1f), (0f, -0.5f, 0f, -1f)], segments);
        return b.Build("Cone");
    }

    private static MeshAsset BuildPlane()
    {
        var b = new MeshBuilder();
        int a = b.Vertex(new Vector3(-5f, 0f, -5f), Vector3.UnitY);
        int c = b.Vertex(new Vector3(5f, 0f, -5f), Vector3.UnitY);
        int d = b.Vertex(new Vector3(5f, 0f, 5f), Vector3.UnitY);
        int e = b.Vertex(new Vector3(-5f, 0f, 5f), Vector3.UnitY);
        b.Quad(a, c, d, e);
        return b.Build("Plane");
    }

    private static MeshAsset BuildQuad()
    {
        var b = new MeshBuilder();
        int a = b.Vertex(new Vector3(-0.5f, -0.5f, 0f), -Vector3.UnitZ);
        int c = b.Vertex(new Vector3(0.5f, -0.5f, 0f), -Vector3.UnitZ);
        int d = b.Vertex(new Vector3(0.5f, 0.5f, 0f), -Vector3.UnitZ);
        int e = b.Vertex(new Vector3(-0.5f, 0.5f, 0f), -Vector3.UnitZ);
        b.Quad(a, c, d, e);
        return b.Build("Quad");
    }
}
