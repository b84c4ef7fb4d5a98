namespace GearRun.Engine;

/// <summary>
/// A renderer for props, items and track pieces: a mesh (a built-in shape or a data mesh) at its object's pose.
/// Without a data mesh it draws its built-in <see cref="Shape"/>, which is how level files name their cubes and spheres.
/// </summary>
public sealed class ModelRenderer : Renderer
{
    public PrimitiveShape Shape = PrimitiveShape.Cube;

    public void UseShape(PrimitiveShape shape)
    {
        Shape = shape;
        Mesh = PrimitiveMeshes.Get(shape);
    }

    protected internal override void OnEnable()
    {
        Mesh ??= PrimitiveMeshes.Get(Shape);
        base.OnEnable();
    }
}
