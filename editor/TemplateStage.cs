using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Track;

namespace GearRun.Editor;

/// <summary>
/// One template on its own, as the palette and the template catalogue show it: the template placed on a track of
/// the shipped width (so pieces that fit themselves to a track do), under a soft light and a plain sky, with a camera
/// behind and above it as the game's is, framing everything it draws. The world runs headless; a host draws it.
/// </summary>
public sealed class TemplateStage : IDisposable
{
    public const float TrackHalfWidth = 5f;

    /// <summary>From what the picture shows towards the camera: behind, above and a little to the right.</summary>
    private static readonly Vector3 ViewFrom = Vector3.Normalize(new Vector3(0.45f, 0.55f, -1f));

    public const string RoadPath = "templates/track/Road.template.json";

    private readonly List<Renderer> _renderers = new();
    private SceneCamera _camera = null!;

    public TemplateStage(ContentLibrary library, string templatePath, int pixels)
    {
        Host = new HeadlessHost(rethrowExceptions: false);
        Host.Input.ScreenWidth = pixels;
        Host.Input.ScreenHeight = pixels;
        library.Settings.ApplyTo(Host.World);
        SceneObject template = library.LoadTemplate(templatePath);
        SceneObject? road = File.Exists(library.FullPath(RoadPath)) ? library.LoadTemplate(RoadPath) : null;
        Host.Load("Template " + Palette.NameOf(templatePath), scene =>
        {
            var light = new SceneObject("Light", scene);
            light.Transform.LocalRotation = Rotation.Euler(50f, -35f, 0f);
            SceneLighting lighting = light.AddComponent<SceneLighting>();
            lighting.Sky = new Colour(0.80f, 0.86f, 0.92f);
            lighting.SkyTop = new Colour(0.62f, 0.72f, 0.84f);
            lighting.Ambient = new Colour(0.5f, 0.52f, 0.58f);
            lighting.SunColour = new Colour(1f, 0.97f, 0.9f);
            var camera = new SceneObject("Camera", scene);
            _camera = camera.AddComponent<SceneCamera>();
            _camera.FieldOfView = 35f;
            _camera.Far = 2000f;
            var track = new SceneObject("Track", scene);
            track.AddComponent<TrackWidth>().HalfWidth = TrackHalfWidth;
            // The road under it, for scale and for what the piece stands on; it is not framed.
            if (road != null && templatePath != RoadPath)
            {
                SceneObject ground = Templates.Instance(road, track.Transform);
                ground.Transform.LocalPosition = new Vector3(0f, 0f, -150f);
                ground.Transform.LocalScale = new Vector3(1f, 1f, 400f);
            }
            Piece = Templates.Instance(template, track.Transform);
        });
        // The first frame creates the piece (a track piece fits itself, a row lays its pieces); then it is framed.
        Host.Step();
        Frame();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public SceneObject Piece { get; private set; } = null!;

    /// <summary>Puts the camera where the whole piece fills most of the picture.</summary>
    private void Frame()
    {
        if (!RendererBounds.TryGet(Piece, _renderers, out Vector3 min, out Vector3 max))
        {
            min = new Vector3(-1f);
            max = new Vector3(1f);
        }
        Vector3 centre = (min + max) * 0.5f;
        float radius = MathF.Max(0.5f, (max - min).Length() * 0.5f);
        float distance = radius / MathF.Sin(_camera.FieldOfView * 0.5f * MathX.Deg2Rad) * 1.02f;
        _camera.Transform.Position = centre + ViewFrom * distance;
        _camera.Transform.Rotation = Rotation.LookRotation(-ViewFrom);
        _camera.Near = MathF.Max(0.05f, distance - radius * 2f);
        _camera.Far = distance + 400f;
    }

    public void Dispose() => Host.Dispose();
}
