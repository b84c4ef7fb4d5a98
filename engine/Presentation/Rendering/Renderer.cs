using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Draws a mesh with a material at its object's pose. It is drawn while enabled on an active object, when a camera
/// sees it as the draw list is filled. Its visibility is kept frame by frame only while it is watched (see
/// <see cref="IsVisible"/>).
/// </summary>
public abstract class Renderer : Behaviour
{
    internal int RegistryIndex = -1;

    // Where it stands in the presentation system's watched renderers (-1 while not there), and the frame of the
    // pass that last culled it: the draw list takes that answer rather than culling it again.
    internal int WatchIndex = -1;
    internal int CulledFrame = -1;
    private int _watches;
    private bool _heard;

    // The world bounding sphere the cameras cull against, and what it was made from: rebuilt only when the pose
    // moved (the transform flags it) or the mesh or its vertices changed, so a still renderer never reads its pose.
    internal Vector3 WorldCentre;
    internal float WorldRadius;
    internal bool PoseMoved = true;
    internal Renderer? NextOnPose;
    private MeshAsset? _boundsMesh;
    private Vector3[]? _boundsPositions;
    private Vector3 _localCentre;
    private float _localRadius;

    public MeshAsset? Mesh;

    /// <summary>The material shared with every renderer that uses the same asset; assigning swaps, never copies.</summary>
    public MaterialAsset? SharedMaterial;

    public bool CastsShadows = true;

    protected Renderer() => VisibilityChanged = new VisibilityEvent(this);

    /// <summary>
    /// Whether a camera saw it in the last frame's pass, for a watched renderer: one that something listens to
    /// (<see cref="VisibilityChanged"/>) or has called <see cref="WatchVisibility"/> for. Only those are culled in
    /// every frame's pass; the rest are culled when a host fills the draw list, so a host that draws nothing never
    /// culls them. False while not watched, and until a pass has culled it since it was watched and enabled: watch
    /// it before it comes on (as its owner comes on) to have the answer from its first pass.
    /// </summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Raised after a frame's pass, with true when some camera started seeing it, false when none does any more. Listening watches the renderer.</summary>
    public VisibilityEvent VisibilityChanged { get; }

    /// <summary>Asks for <see cref="IsVisible"/> to be kept from the next pass on; each call wants one <see cref="UnwatchVisibility"/>.</summary>
    public void WatchVisibility()
    {
        bool was = IsWatched;
        _watches++;
        if (!was) WatchChanged();
    }

    public void UnwatchVisibility()
    {
        if (_watches == 0) return;
        _watches--;
        if (!IsWatched) WatchChanged();
    }

    internal bool IsWatched => _watches > 0 || _heard;

    internal void Heard(bool listened)
    {
        bool was = IsWatched;
        _heard = listened;
        if (was != IsWatched) WatchChanged();
    }

    private void WatchChanged()
    {
        if (!IsWatched) IsVisible = false;
        if (RegistryIndex < 0) return;
        PresentationSystem presentation = World.GetSystem<PresentationSystem>();
        if (IsWatched) presentation.Watch(this);
        else presentation.Unwatch(this);
    }

    internal void RefreshWorldBounds(MeshAsset mesh)
    {
        // A mesh's bounds are made from its vertex array, anew when that array is replaced.
        Vector3[] positions = mesh.Positions;
        if (!ReferenceEquals(mesh, _boundsMesh) || !ReferenceEquals(positions, _boundsPositions))
        {
            (_localCentre, _localRadius) = mesh.LocalBounds;
            _boundsMesh = mesh;
            _boundsPositions = positions;
        }
        else if (!PoseMoved)
        {
            return;
        }
        PoseMoved = false;
        Matrix4x4 world = Transform.LocalToWorldMatrix;
        WorldCentre = Vector3.Transform(_localCentre, world);
        WorldRadius = _localRadius * MaxAxisScale(world);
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
