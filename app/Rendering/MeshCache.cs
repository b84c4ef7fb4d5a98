using System.Numerics;
using GearRun.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GearRun.App;

/// <summary>
/// Uploads each mesh asset once and hands back the same GPU mesh after that. Our meshes wind their front faces
/// clockwise in a left-handed space, which comes out clockwise on screen; the GPU culls clockwise faces, so the
/// triangles are turned round on upload. The built-in round shapes come in coarser details as well.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private readonly Dictionary<MeshAsset, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshAsset, PrimitiveShape> _shapes = new(ReferenceEqualityComparer.Instance);
    private int _nextId;

    public MeshCache()
    {
        foreach (PrimitiveShape shape in Enum.GetValues<PrimitiveShape>()) _shapes.Add(PrimitiveMeshes.Get(shape), shape);
    }

    public int Count => _meshes.Count;

    /// <summary>The mesh at a detail (0 is the asset itself); only the built-in shapes have coarser ones.</summary>
    public GpuMesh Get(MeshAsset asset, int detail) =>
        detail > 0 && _shapes.TryGetValue(asset, out PrimitiveShape shape) ? Get(PrimitiveMeshes.Get(shape, detail)) : Get(asset);

    public GpuMesh Get(MeshAsset asset)
    {
        if (_meshes.TryGetValue(asset, out GpuMesh? mesh) && ReferenceEquals(mesh.Source, asset.Positions)) return mesh;
        if (mesh != null) Raylib.UnloadMesh(mesh.Mesh);
        mesh = Upload(asset, mesh?.Id ?? _nextId++);
        _meshes[asset] = mesh;
        return mesh;
    }

    /// <summary>A unit quad in the xz plane facing up, with texture coordinates: blob shadows and particles use it.</summary>
    public static Mesh UploadQuad()
    {
        var mesh = new Mesh(4, 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        Span<Vector3> v = mesh.VerticesAs<Vector3>();
        Span<Vector3> n = mesh.NormalsAs<Vector3>();
        Span<Vector2> uv = mesh.TexCoordsAs<Vector2>();
        Span<Color> c = mesh.ColorsAs<Color>();
        Span<ushort> i = mesh.IndicesAs<ushort>();
        v[0] = new(-0.5f, 0f, -0.5f); v[1] = new(0.5f, 0f, -0.5f); v[2] = new(0.5f, 0f, 0.5f); v[3] = new(-0.5f, 0f, 0.5f);
        uv[0] = new(0f, 0f); uv[1] = new(1f, 0f); uv[2] = new(1f, 1f); uv[3] = new(0f, 1f);
        for (int k = 0; k < 4; k++)
        {
            n[k] = Vector3.UnitY;
            c[k] = Color.White;
        }
        ReadOnlySpan<ushort> tris = [0, 1, 2, 0, 2, 3];
        tris.CopyTo(i);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static GpuMesh Upload(MeshAsset asset, int id)
    {
        Vector3[] positions = asset.Positions;
        Vector3[] normals = asset.Normals;
        Colour[] colours = asset.Colours;
        int[] indices = asset.Indices;
        bool sound = asset.Validate() == null && positions.Length > 0 && indices.Length > 0;
        // Index buffers hold 16-bit numbers; bigger meshes are drawn from unshared vertices instead.
        bool indexed = positions.Length <= ushort.MaxValue;
        int triangles = sound ? indices.Length / 3 : 0;
        int vertexCount = !sound ? 3 : indexed ? positions.Length : triangles * 3;

        var mesh = new Mesh(vertexCount, Math.Max(triangles, 1));
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        Span<Vector3> v = mesh.VerticesAs<Vector3>();
        Span<Vector3> n = mesh.NormalsAs<Vector3>();
        Span<Color> c = mesh.ColorsAs<Color>();
        Vector3 min = Vector3.Zero, max = Vector3.Zero;

        if (!sound)
        {
            // A broken mesh draws nothing rather than bringing the window down; the content check reports it.
            v.Clear();
            n.Fill(Vector3.UnitY);
            c.Fill(Color.White);
        }
        else if (indexed)
        {
            mesh.AllocIndices();
            Span<ushort> idx = mesh.IndicesAs<ushort>();
            for (int k = 0; k < positions.Length; k++)
            {
                v[k] = positions[k];
                n[k] = normals[k];
                c[k] = colours.Length > 0 ? ToColor(colours[k]) : Color.White;
            }
            for (int t = 0; t < triangles; t++)
            {
                idx[t * 3] = (ushort)indices[t * 3];
                idx[t * 3 + 1] = (ushort)indices[t * 3 + 2];
                idx[t * 3 + 2] = (ushort)indices[t * 3 + 1];
            }
        }
        else
        {
            for (int t = 0; t < triangles; t++)
            {
                for (int corner = 0; corner < 3; corner++)
                {
                    int src = indices[t * 3 + (corner == 0 ? 0 : 3 - corner)];
                    int dst = t * 3 + corner;
                    v[dst] = positions[src];
                    n[dst] = normals[src];
                    c[dst] = colours.Length > 0 ? ToColor(colours[src]) : Color.White;
                }
            }
        }
        if (sound)
        {
            min = max = positions[0];
            for (int k = 1; k < positions.Length; k++)
            {
                min = Vector3.Min(min, positions[k]);
                max = Vector3.Max(max, positions[k]);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(id, mesh, positions, min, max);
    }

    public static Color ToColor(Colour c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    public void Dispose()
    {
        foreach (GpuMesh mesh in _meshes.Values) Raylib.UnloadMesh(mesh.Mesh);
        _meshes.Clear();
    }
}
