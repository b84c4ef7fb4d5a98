namespace GearRun.Engine;

/// <summary>
/// Draws a mesh with a material at its object's pose. It is drawn while enabled on an active object; the
/// presentation system culls it against the cameras and tells listeners when it comes into or goes out of view.
/// </summary>
public abstract class Renderer : Behaviour
{
    internal int RegistryIndex = -1;

    public MeshAsset? Mesh;

    /// <summary>The material shared with every renderer that uses the same asset; assigning swaps, never copies.</summary>
    public MaterialAsset? SharedMaterial;

    public bool CastsShadows = true;

    /// <summary>Whether a camera saw it in the last drawn frame. Starts false until a frame has been drawn.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Raised after a frame's draw list is built, with true when some camera started seeing it, false when none does any more.</summary>
    public EditorEvent<bool> VisibilityChanged { get; } = new();

    protected internal override void OnEnable() => World.GetSystem<PresentationSystem>().Add(this);

    protected internal override void OnDisable()
    {
        World.GetSystem<PresentationSystem>().Remove(this);
        IsVisible = false;
    }
}
