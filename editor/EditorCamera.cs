using System.Numerics;
using GearRun.Engine;

namespace GearRun.Editor;

/// <summary>
/// The editor's free camera: it looks at a point on the track from a distance, turned about it (yaw, pitch). Orbit
/// turns it, pan slides the point, zoom changes the distance, and moving along the track slides the point by z. The
/// top view looks straight down on the same point.
/// </summary>
public sealed class EditorCamera
{
    public const float FieldOfView = 50f;

    public Vector3 Target = new(0f, 0f, 20f);
    public float Yaw;
    public float Pitch = 35f;
    public float Distance = 40f;
    public bool TopView;

    public Quaternion Rotation => Engine.Rotation.Euler(TopView ? 89.9f : Pitch, TopView ? 0f : Yaw, 0f);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Position => Target - Forward * Distance;

    public void Orbit(float yawDegrees, float pitchDegrees)
    {
        TopView = false;
        Yaw = (Yaw + yawDegrees) % 360f;
        Pitch = MathX.Clamp(Pitch + pitchDegrees, 5f, 89f);
    }

    /// <summary>Slides the point looked at by screen pixels of a view <paramref name="viewHeight"/> high, so the ground under the pointer follows it.</summary>
    public void Pan(Vector2 pixels, float viewHeight)
    {
        float metresPerPixel = 2f * Distance * MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad) / MathF.Max(1f, viewHeight);
        Quaternion yawOnly = Engine.Rotation.Euler(0f, TopView ? 0f : Yaw, 0f);
        Vector3 right = Vector3.Transform(Vector3.UnitX, yawOnly), ahead = Vector3.Transform(Vector3.UnitZ, yawOnly);
        Target += (-right * pixels.X + ahead * pixels.Y) * metresPerPixel;
    }

    /// <summary>Nearer for positive notches; each notch is a tenth of the distance.</summary>
    public void Zoom(float notches) => Distance = MathX.Clamp(Distance * MathF.Pow(0.9f, notches), 3f, 600f);

    public void Along(float metres) => Target.Z += metres;

    /// <summary>The ray through a pixel of a view of the given size.</summary>
    public (Vector3 Origin, Vector3 Direction) Ray(Vector2 pixel, Vector2 viewSize)
    {
        Quaternion r = Rotation;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float aspect = viewSize.X / MathF.Max(1f, viewSize.Y);
        float x = pixel.X / MathF.Max(1f, viewSize.X) * 2f - 1f, y = 1f - pixel.Y / MathF.Max(1f, viewSize.Y) * 2f;
        Vector3 direction = Vector3.Transform(new Vector3(x * tan * aspect, y * tan, 1f), r);
        return (Position, Vector3.Normalize(direction));
    }

    /// <summary>Where the ray through a pixel meets the level height <paramref name="y"/>; null when it looks away from it.</summary>
    public Vector3? Ground(Vector2 pixel, Vector2 viewSize, float y = 0f)
    {
        (Vector3 origin, Vector3 direction) = Ray(pixel, viewSize);
        if (MathF.Abs(direction.Y) < 1e-4f) return null;
        float t = (y - origin.Y) / direction.Y;
        return t > 0f ? origin + direction * t : null;
    }

    /// <summary>The pixel a world point shows at in a view of the given size; null behind the camera.</summary>
    public Vector2? ToScreen(Vector3 world, Vector2 viewSize)
    {
        Vector3 local = Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation));
        if (local.Z <= 0.01f) return null;
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        float aspect = viewSize.X / MathF.Max(1f, viewSize.Y);
        float x = local.X / (local.Z * tan * aspect), y = local.Y / (local.Z * tan);
        return new Vector2((x * 0.5f + 0.5f) * viewSize.X, (0.5f - y * 0.5f) * viewSize.Y);
    }
}
