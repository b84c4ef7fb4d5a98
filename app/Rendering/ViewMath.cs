using System.Numerics;
using GearRun.Engine;

namespace GearRun.App;

/// <summary>
/// The camera matrices in our own conventions: row vectors (System.Numerics), left-handed space with the camera
/// looking along +z, clip depth -1…1 as the GPU wants it. Screen points come out as the cameras compute them.
/// </summary>
public static class ViewMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out Matrix4x4 view);
        return view;
    }

    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(MathX.Clamp(fieldOfViewDegrees, 0.01f, 179f) * 0.5f * MathX.Deg2Rad);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        return new Matrix4x4(
            f / MathF.Max(aspect, 1e-6f), 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
    }

    public static Matrix4x4 ViewProjection(in CameraView camera)
    {
        ScreenRect r = camera.PixelRect;
        float aspect = r.Height > 0f ? r.Width / r.Height : 1f;
        return View(camera.Position, camera.Rotation) * Projection(camera.FieldOfView, aspect, camera.Near, camera.Far);
    }

    /// <summary>A world point in pixels of the camera's rect (origin top-left); false when it is behind the camera.</summary>
    public static bool ToScreen(in Matrix4x4 viewProjection, in ScreenRect rect, Vector3 world, out Vector2 screen)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-5f)
        {
            screen = default;
            return false;
        }
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        screen = new Vector2(rect.X + (x * 0.5f + 0.5f) * rect.Width, rect.Y + (0.5f - y * 0.5f) * rect.Height);
        return true;
    }
}
