using System.Numerics;
using GearRun.Engine;

namespace GearRun.Editor;

/// <summary>The world box around what an object and its children draw (each mesh's box through its transform).</summary>
public static class RendererBounds
{
    public static bool TryGet(SceneObject root, List<Renderer> scratch, out Vector3 min, out Vector3 max)
    {
        scratch.Clear();
        root.GetComponentsInChildren(scratch);
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        foreach (Renderer renderer in scratch)
        {
            if (!renderer.SceneObject.ActiveInHierarchy) continue;
            MeshAsset? mesh = renderer.Mesh ?? (renderer is ModelRenderer model ? PrimitiveMeshes.Get(model.Shape) : null);
            if (mesh == null || mesh.Positions.Length == 0) continue;
            (Vector3 centre, float radius) = mesh.LocalBounds;
            Matrix4x4 m = renderer.Transform.LocalToWorldMatrix;
            for (int corner = 0; corner < 8; corner++)
            {
                var offset = new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
                // A primitive fills its unit box; a mesh of its own is taken by its sphere's box.
                Vector3 local = centre + offset * (radius * (renderer.Mesh == null ? 0.5774f : 1f));
                Vector3 world = Vector3.Transform(local, m);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
            any = true;
        }
        return any;
    }
}
