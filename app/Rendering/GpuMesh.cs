using System.Numerics;
using Raylib_cs;

namespace GearRun.App;

/// <summary>A mesh as the GPU holds it, with the box around its vertices (blob shadows look for ground with it).</summary>
internal sealed class GpuMesh
{
    public GpuMesh(int id, Mesh mesh, Vector3[] source, Vector3 localMin, Vector3 localMax)
    {
        Id = id;
        Mesh = mesh;
        Source = source;
        LocalMin = localMin;
        LocalMax = localMax;
    }

    /// <summary>Small and stable, so draws can be sorted into batches by a plain number.</summary>
    public int Id { get; }

    public Mesh Mesh { get; }

    /// <summary>The vertex array it was built from: a loader that replaces it gets the mesh rebuilt.</summary>
    public Vector3[] Source { get; }

    public Vector3 LocalMin { get; }

    public Vector3 LocalMax { get; }
}
