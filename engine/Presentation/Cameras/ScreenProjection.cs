using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// A camera's mapping from the world to window pixels, taken once from its pose, its view and the window size: the
/// frame's layout projects every corner of every widget on a world canvas through the same camera, and needs the
/// tangent, the pixel rect and the pose only once for all of them. Holds while none of those change.
/// </summary>
internal readonly struct ScreenProjection
{
    private readonly Vector3 _position;
    private readonly Quaternion _toView;
    private readonly ScreenRect _rect;
    private readonly float _tan;
    private readonly float _aspect;

    public ScreenProjection(SceneCamera camera)
    {
        Transform t = camera.Transform;
        _position = t.Position;
        _toView = Quaternion.Conjugate(t.Rotation);
        _rect = camera.PixelRect;
        _tan = camera.TanHalfFov;
        _aspect = _rect.Height > 0f ? _rect.Width / _rect.Height : 1f;
    }

    public bool SameAs(in ScreenProjection other)
        => Bits.Same(_position, other._position) && Bits.Same(_toView, other._toView)
        && Bits.Same(_rect.X, other._rect.X) && Bits.Same(_rect.Y, other._rect.Y) && Bits.Same(_rect.Width, other._rect.Width)
        && Bits.Same(_rect.Height, other._rect.Height) && Bits.Same(_tan, other._tan); // the aspect comes from the rect

    /// <summary>See <see cref="SceneCamera.WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 view = Vector3.Transform(world - _position, _toView);
        ScreenRect r = _rect;
        float tan = _tan;
        // A point level with the camera has no projection; nudging its depth keeps the result finite.
        float z = MathF.Abs(view.Z) < 1e-6f ? (view.Z < 0f ? -1e-6f : 1e-6f) : view.Z;
        float ndcX = view.X / (z * tan * _aspect);
        float ndcY = view.Y / (z * tan);
        return new Vector3(r.X + (ndcX * 0.5f + 0.5f) * r.Width, r.Y + (0.5f - ndcY * 0.5f) * r.Height, view.Z);
    }
}
