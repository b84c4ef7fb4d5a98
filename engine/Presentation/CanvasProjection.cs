using System.Numerics;

namespace GearRun.Engine;

/// <summary>How one canvas maps onto the window this frame, worked out once per canvas and handed down its widgets.</summary>
internal readonly struct CanvasProjection
{
    private readonly bool _world;
    private readonly float _scale;
    private readonly Vector2 _centre;
    private readonly Matrix4x4 _canvasToWorld;
    private readonly ScreenProjection _camera;

    public CanvasProjection(UiCanvas canvas, int screenWidth, int screenHeight)
    {
        _world = canvas.Mode == CanvasMode.World;
        _scale = canvas.ScaleFactor;
        _centre = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
        _canvasToWorld = canvas.Transform.LocalToWorldMatrix;
        SceneCamera? camera = _world ? canvas.ViewCamera : null;
        CanDraw = !_world || camera != null;
        if (camera != null) _camera = new ScreenProjection(camera);
    }

    /// <summary>A world canvas without a camera to see it through draws nothing.</summary>
    public bool CanDraw { get; }

    /// <summary>A point of a widget's local space to window pixels; z is the depth on a world canvas.</summary>
    public Vector3 ToScreen(Vector2 local, in Matrix4x4 toCanvas)
    {
        Vector3 p = Vector3.Transform(new Vector3(local, 0f), toCanvas);
        if (!_world) return new Vector3(_centre.X + p.X * _scale, _centre.Y - p.Y * _scale, 0f);
        return _camera.WorldToScreenPoint(Vector3.Transform(p, _canvasToWorld));
    }

    /// <summary>Whether two projections map every point to the same pixels, to the bit.</summary>
    public bool SameAs(in CanvasProjection other)
        => _world == other._world && CanDraw == other.CanDraw && Bits.Same(_scale, other._scale) && Bits.Same(_centre, other._centre)
        && Bits.Same(_canvasToWorld, other._canvasToWorld) && _camera.SameAs(other._camera);

    /// <summary>Window pixels per unit of a widget's local space, for font sizes.</summary>
    public float PixelsPerUnit(Vector2 at, in Matrix4x4 toCanvas)
    {
        Vector3 a = ToScreen(at, toCanvas);
        Vector3 b = ToScreen(at + Vector2.UnitX, toCanvas);
        return new Vector2(b.X - a.X, b.Y - a.Y).Length();
    }
}
