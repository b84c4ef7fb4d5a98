using System.Numerics;
using GearRun.Engine;
using GearRun.Libs.Input;

namespace GearRun.Libs.Input.Tests;

/// <summary>A headless world with a scene holding a camera at the origin looking along +z and an input hub.</summary>
public sealed class InputRig : IDisposable
{
    public static readonly Vector2 Centre = new(540f, 960f);

    public InputRig(float delta = 1f / 60f)
    {
        Host = new HeadlessHost(delta);
    }

    public HeadlessHost Host { get; }

    public HInput? Hub { get; private set; }

    public SceneCamera? Camera { get; private set; }

    /// <summary>Loads a scene with a hub over <paramref name="modules"/>; the camera comes before or after the hub, or not at all.</summary>
    public InputRig Load(IEnumerable<BaseInputModule?>? modules, bool persist = false, CameraPlace camera = CameraPlace.BeforeHub, string scene = "Input")
    {
        Host.Load(scene, s =>
        {
            if (camera == CameraPlace.BeforeHub) Camera = AddCamera(s);
            Hub = new SceneObject("Hub", s).AddComponent<HInput>();
            Hub.inputs = modules?.ToList();
            Hub.persistAcrossScenes = persist;
            if (camera == CameraPlace.AfterHub) Camera = AddCamera(s);
        });
        return this;
    }

    public Vector3 World(Vector2 screen) => Camera!.ScreenToWorldPoint(new Vector3(screen, JoypadControl.WorldDepth));

    private static SceneCamera AddCamera(Scene s) => new SceneObject("Cam", s).AddComponent<SceneCamera>();

    public void Dispose() => Host.Dispose();
}
