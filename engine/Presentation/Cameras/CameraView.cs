using System.Numerics;

namespace GearRun.Engine;

/// <summary>A camera as the host draws through it this frame.</summary>
public struct CameraView
{
    public SceneCamera Camera;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Forward;
    public Vector3 Up;

    /// <summary>Vertical, in degrees.</summary>
    public float FieldOfView;

    public float Near;
    public float Far;

    /// <summary>In window pixels, origin top-left.</summary>
    public ScreenRect PixelRect;
}
