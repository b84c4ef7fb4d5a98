using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Draws a mesh with a material at its object's pose. It is drawn while enabled on an active object; the
/// presentation system culls it against the cameras and tells listeners when it comes into or goes out of view.
/// </summary>
public abstract class Renderer : Behaviour
{
    internal int RegistryIndex = -1;

    // The world bounding sphere the cameras cull against, and what it was made from: rebuilt only when the pose
    // moved (the transform flags it) or the mesh and its bounds changed, so a still renderer never reads its pose.
    internal Vector3 WorldCentre;
    internal float WorldRadius;
    internal bool PoseMoved = true;
    internal Renderer? NextOnPose;
    private MeshAsset? _boundsMesh;
    private Vector3 _boundsLocalCentre;
    private float _boundsLocalRadius;

    public MeshAsset? Mesh;

    /// <summary>The material shared with every renderer that uses the same asset; assigning swaps, never copies.</summary>
    public MaterialAsset? SharedMaterial;

    public bool CastsShadows = true;

    /// <summary>Whether a camera saw it in the last drawn frame. Starts false until a frame has been drawn.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Raised after a frame's draw list is built, with true when some camera started seeing it, false when none does any more.</summary>
    public EditorEvent<bool> VisibilityChanged { get; } = new();

    internal void RefreshWorldBounds(MeshAsset mesh)
    {
        var (centre, radius) = mesh.LocalBounds;
        if (!PoseMoved && ReferenceEquals(mesh, _boundsMesh) && centre == _boundsLocalCentre && radius == _boundsLocalRadius) return;
        PoseMoved = false;
        _boundsMesh = mesh;
        _boundsLocalCentre = centre;
        _boundsLocalRadius = radius;
        Matrix4x4 world = Transform.LocalToWorldMatrix;
        WorldCentre = Vector3.Transform(centre, world);
        WorldRadius = radius * MaxAxisScale(world);
    }

    private static float MaxAxisScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    protected internal override void OnEnable() => World.GetSystem<PresentationSystem>().Add(this);

    protected internal override void OnDisable()
    {
        World.GetSystem<PresentationSystem>().Remove(this);
        IsVisible = false;
    }

    /// <summary>Told of the pose's moves from now on; what it did while off is not known, so the bounds are made anew.</summary>
    internal void WatchPose()
    {
        NextOnPose = Transform.Renderers;
        Transform.Renderers = this;
        PoseMoved = true;
    }

    internal void UnwatchPose()
    {
        Transform t = Transform;
        if (t.Renderers == this)
        {
            t.Renderers = NextOnPose;
        }
        else
        {
            Renderer? r = t.Renderers;
            while (r != null && r.NextOnPose != this) r = r.NextOnPose;
            if (r != null) r.NextOnPose = NextOnPose;
        }
        NextOnPose = null;
    }
}
