using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// The root of a tree of widgets. Canvas space has its origin at the canvas's centre, x right and y up, in canvas
/// units: on the screen canvas one unit is one pixel of the 1080×1920 reference layout, scaled to the window; on a
/// world canvas it is the canvas object's own local space. Widgets are its children's <see cref="UiRect"/>s, drawn
/// in hierarchy order (parents under children, earlier siblings under later ones).
/// </summary>
public sealed class UiCanvas : Behaviour
{
    public CanvasMode Mode = CanvasMode.Screen;

    public float ReferenceWidth = 1080f;
    public float ReferenceHeight = 1920f;

    /// <summary>
    /// How the screen canvas scales to a window of another shape: 0 keeps the reference width across the window,
    /// 1 the reference height, values between blend the two (geometrically).
    /// </summary>
    public float MatchHeight = 0.5f;

    /// <summary>Screen canvases draw over world canvases; within each, lower orders first.</summary>
    public int SortOrder;

    /// <summary>Size of a world canvas's rect in its own units.</summary>
    public Vector2 WorldSize = new(100f, 100f);

    /// <summary>The camera a world canvas is seen through; null uses the main camera.</summary>
    public SceneCamera? Camera;

    /// <summary>Canvas units to window pixels on the screen canvas; 1 on a world canvas.</summary>
    public float ScaleFactor
    {
        get
        {
            if (Mode == CanvasMode.World) return 1f;
            float w = World.Input.ScreenWidth, h = World.Input.ScreenHeight;
            float byWidth = MathF.Log(w / MathF.Max(1f, ReferenceWidth));
            float byHeight = MathF.Log(h / MathF.Max(1f, ReferenceHeight));
            return MathF.Exp(MathX.LerpUnclamped(byWidth, byHeight, MathX.Clamp01(MatchHeight)));
        }
    }

    /// <summary>The canvas's rect in canvas units: the whole window on the screen canvas.</summary>
    public Vector2 Size
    {
        get
        {
            if (Mode == CanvasMode.World) return WorldSize;
            float k = ScaleFactor;
            return new Vector2(World.Input.ScreenWidth / k, World.Input.ScreenHeight / k);
        }
    }

    public SceneCamera? ViewCamera => Camera ?? SceneCamera.Main;

    /// <summary>A world canvas's depth from its camera as of the last draw list, for drawing far ones first.</summary>
    internal float SortDepth;

    // The projection and size of the last layout: while they stay, the widgets' layouts can be kept.
    private CanvasProjection _laidProjection;
    private Vector2 _laidSize;
    private bool _laidOut;

    /// <summary>Whether the last layout used this projection and size, to the bit; notes them for the next.</summary>
    internal bool LaysOutAsBefore(in CanvasProjection projection, Vector2 size)
    {
        bool same = _laidOut && projection.SameAs(_laidProjection) && Bits.Same(size, _laidSize);
        _laidProjection = projection;
        _laidSize = size;
        _laidOut = true;
        return same;
    }

    /// <summary>A canvas point to the window; z is the depth from the camera on a world canvas (0 on the screen canvas).</summary>
    public Vector3 CanvasToScreenPoint(Vector2 canvasPoint)
    {
        if (Mode == CanvasMode.Screen)
        {
            float k = ScaleFactor;
            return new Vector3(World.Input.ScreenWidth * 0.5f + canvasPoint.X * k, World.Input.ScreenHeight * 0.5f - canvasPoint.Y * k, 0f);
        }
        SceneCamera? camera = ViewCamera;
        Vector3 world = Transform.TransformPoint(new Vector3(canvasPoint, 0f));
        return camera == null ? Vector3.Zero : camera.WorldToScreenPoint(world);
    }

    /// <summary>
    /// A window pixel to canvas space: on a world canvas, where the ray through the pixel meets the canvas's plane.
    /// False when it never does (a world canvas seen edge-on or from behind the camera).
    /// </summary>
    public bool TryScreenToCanvasPoint(Vector2 screen, out Vector2 canvasPoint)
    {
        if (Mode == CanvasMode.Screen)
        {
            float k = ScaleFactor;
            canvasPoint = new Vector2((screen.X - World.Input.ScreenWidth * 0.5f) / k, (World.Input.ScreenHeight * 0.5f - screen.Y) / k);
            return true;
        }
        canvasPoint = default;
        SceneCamera? camera = ViewCamera;
        if (camera == null) return false;
        var (origin, direction) = camera.ScreenPointToRay(screen);
        Vector3 normal = Transform.Forward;
        float along = Vector3.Dot(direction, normal);
        if (MathF.Abs(along) < 1e-6f) return false;
        float distance = Vector3.Dot(Transform.Position - origin, normal) / along;
        if (distance < 0f) return false;
        Vector3 local = Transform.InverseTransformPoint(origin + direction * distance);
        canvasPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>
    /// Where a point of the 3D world shows on this canvas: through the camera onto the screen canvas (the coin
    /// flying from the track to the counter), straight into the canvas's own space on a world canvas.
    /// </summary>
    public Vector2 WorldToCanvasPoint(Vector3 world, SceneCamera? camera = null)
    {
        if (Mode == CanvasMode.World)
        {
            Vector3 local = Transform.InverseTransformPoint(world);
            return new Vector2(local.X, local.Y);
        }
        camera ??= SceneCamera.Main;
        if (camera == null) return Vector2.Zero;
        Vector3 screen = camera.WorldToScreenPoint(world);
        TryScreenToCanvasPoint(new Vector2(screen.X, screen.Y), out Vector2 canvasPoint);
        return canvasPoint;
    }

    protected internal override void OnEnable() => World.GetSystem<PresentationSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<PresentationSystem>().Remove(this);
}
