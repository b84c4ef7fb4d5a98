namespace GearRun.Engine;

/// <summary>A renderer for props, items and track pieces: a mesh (a built-in shape or a data mesh) at its object's pose.</summary>
public sealed class ModelRenderer : Renderer
{
    public void UseShape(PrimitiveShape shape) => Mesh = PrimitiveMeshes.Get(shape);
}
