using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// A perspective camera looking along its object's forward axis. Screen points are in pixels of the window with
/// the origin top-left and y down, like the pointer; their z is the depth along the camera's forward axis.
/// </summary>
public sealed class SceneCamera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float Near = 0.3f;
    public float Far = 1000f;

    /// <summary>The part of the window drawn into, as fractions of it (origin top-left).</summary>
    public ScreenRect Viewport = ScreenRect.Full;

    /// <summary>The camera of the world's main view: the first enabled camera; null while none is.</summary>
    public static SceneCamera? Main => World.Current?.FindSystem<PresentationSystem>()?.MainCamera;

    /// <summary>The viewport in pixels of the current window size.</summary>
    public ScreenRect PixelRect
    {
        get
        {
            InputState input = World.Input;
            float w = input.ScreenWidth, h = input.ScreenHeight;
            return new ScreenRect(Viewport.X * w, Viewport.Y * h, Viewport.Width * w, Viewport.Height * h);
        }
    }

    public float Aspect
    {
        get
        {
            ScreenRect r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => new ScreenProjection(this).WorldToScreenPoint(world);

    /// <summary>The world point under a screen pixel (x, y) at a depth z along the camera's forward axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        ScreenRect r = PixelRect;
        float tan = TanHalfFov;
        float ndcX = r.Width > 0f ? (screen.X - r.X) / r.Width * 2f - 1f : 0f;
        float ndcY = r.Height > 0f ? 1f - (screen.Y - r.Y) / r.Height * 2f : 0f;
        var view = new Vector3(ndcX * tan * Aspect * screen.Z, ndcY * tan * screen.Z, screen.Z);
        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    /// <summary>The ray from the camera through a screen pixel; the direction is normalised.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        Vector3 origin = Transform.Position;
        Vector3 far = ScreenToWorldPoint(new Vector3(screen, 1f));
        return (origin, Vector3.Normalize(far - origin));
    }

    /// <summary>World to the camera's own axes (x right, y up, z forward), without its scale.</summary>
    public Vector3 WorldToView(Vector3 world)
        => Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));

    public Frustum Frustum
    {
        get
        {
            Vector3 position = Transform.Position;
            Quaternion rotation = Transform.Rotation;
            float tanY = TanHalfFov, tanX = tanY * Aspect;
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
            return new Frustum(
                PlaneThrough(forward, position + forward * Near),
                PlaneThrough(-forward, position + forward * Far),
                SidePlane(new Vector3(1f, 0f, tanX)),
                SidePlane(new Vector3(-1f, 0f, tanX)),
                SidePlane(new Vector3(0f, -1f, tanY)),
                SidePlane(new Vector3(0f, 1f, tanY)));

            Plane SidePlane(Vector3 viewNormal) => PlaneThrough(Vector3.Transform(Vector3.Normalize(viewNormal), rotation), position);
        }
    }

    internal float TanHalfFov => MathF.Tan(MathX.Clamp(FieldOfView, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);

    private static Plane PlaneThrough(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));

    protected internal override void OnEnable() => World.GetSystem<PresentationSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<PresentationSystem>().Remove(this);
}
