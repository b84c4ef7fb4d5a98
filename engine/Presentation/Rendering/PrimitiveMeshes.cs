using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// The built-in shapes, made once in code and shared by every renderer that uses them (one asset each, so the
/// host can draw all cubes in one instanced batch). Sizes: cube 1 on a side; sphere 1 across; capsule and cylinder
/// 2 tall and 1 across; cone 1 tall with a base 1 across at y = -0.5; plane 10 by 10 facing up; quad 1 by 1 facing
/// back (-z), toward a camera looking forward at it.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Segments = 24;
    private const int Rings = 16;

    private static readonly Lazy<MeshAsset>[] Shapes =
    [
        new(BuildCube),
        new(BuildSphere),
        new(BuildCapsule),
        new(BuildCylinder),
        new(BuildCone),
        new(BuildPlane),
        new(BuildQuad),
    ];

    public static MeshAsset Get(PrimitiveShape shape) => Shapes[(int)shape].Value;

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

    private static MeshAsset BuildSphere()
    {
        var profile = new (float, float, float, float)[Rings + 1];
        for (int i = 0; i <= Rings; i++)
        {
            float theta = MathF.PI * i / Rings;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            profile[i] = (0.5f * s, 0.5f * c, s, c);
        }
        var b = new MeshBuilder();
        b.Revolve(profile, Segments);
        return b.Build("Sphere");
    }

    private static MeshAsset BuildCapsule()
    {
        int half = Rings / 2;
        var profile = new (float, float, float, float)[2 * (half + 1)];
        for (int i = 0; i <= half; i++)
        {
            float theta = MathF.PI * 0.5f * i / half;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            profile[i] = (0.5f * s, 0.5f + 0.5f * c, s, c);
            profile[2 * half + 1 - i] = (0.5f * s, -0.5f - 0.5f * c, s, -c);
        }
        var b = new MeshBuilder();
        b.Revolve(profile, Segments);
        return b.Build("Capsule");
    }

    private static MeshAsset BuildCylinder()
    {
        var b = new MeshBuilder();
        b.Revolve([(0.5f, 1f, 1f, 0f), (0.5f, -1f, 1f, 0f)], Segments);
        b.Revolve([(0f, 1f, 0f, 1f), (0.5f, 1f, 0f, 1f)], Segments);
        b.Revolve([(0.5f, -1f, 0f, -1f), (0f, -1f, 0f, -1f)], Segments);
        return b.Build("Cylinder");
    }

    private static MeshAsset BuildCone()
    {
        // The side normal is square to the slope from the apex (0, 0.5) down to the rim (0.5, -0.5).
        float length = MathF.Sqrt(1f + 0.25f);
        float nr = 1f / length, ny = 0.5f / length;
        var b = new MeshBuilder();
        b.Revolve([(0f, 0.5f, nr, ny), (0.5f, -0.5f, nr, ny)], Segments);
        b.Revolve([(0.5f, -0.5f, 0f, -1f), (0f, -0.5f, 0f, -1f)], Segments);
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
