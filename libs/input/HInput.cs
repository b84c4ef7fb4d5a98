using GearRun.Engine;

namespace GearRun.Libs.Input;

/// <summary>
/// The input hub: one per world. It hands its modules the rendering camera, initialises them when it comes up and
/// lets each process the pointer once a frame, in list order. Other code reaches a module by its exact type.
/// </summary>
public sealed class HInput : Behaviour
{
    public const string NoHubForModule = "Usage of input system requires it to be present in the scene!";
    public const string NoHubForCamera = "You need HInput in the scene to use this feature!";

    [Setting] internal bool persistAcrossScenes;
    [Setting] internal List<BaseInputModule?>? inputs = new();

    /// <summary>The live hub of the current world, if any.</summary>
    public static HInput? Instance => LiveInstance();

    /// <summary>The listed module of exactly type <typeparamref name="T"/> (a derived type does not count); the last one when several are listed.</summary>
    public static T? GetModule<T>() where T : BaseInputModule
    {
        HInput hub = LiveInstance() ?? throw new InvalidOperationException(NoHubForModule);
        List<BaseInputModule?>? list = hub.inputs;
        if (list == null) return null;
        T? found = null;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } module && module.GetType() == typeof(T)) found = (T)module;
        return found;
    }

    /// <summary>Hands every module the camera that now draws the scene.</summary>
    public static void OnSetRenderingCamera(SceneCamera? camera)
    {
        HInput hub = LiveInstance() ?? throw new InvalidOperationException(NoHubForCamera);
        List<BaseInputModule?> list = hub.inputs ??= new List<BaseInputModule?>();
        for (int i = 0; i < list.Count; i++) list[i]?.OnSetRenderingCamera(camera);
    }

    protected override void OnCreate()
    {
        WorldInstance<HInput> slot = World.GetSystem<WorldInstance<HInput>>();
        if (slot.Live != null)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        slot.Set(this);
        if (persistAcrossScenes)
        {
            if (SceneObject.Parent == null) SceneObject.KeepAcrossLoads();
            else World.Log.Warning($"{this}: only a root object can be kept across scene loads; this hub stays with its scene.");
        }
        OnSetRenderingCamera(MainCamera(World));
        List<BaseInputModule?> list = inputs!;
        for (int i = 0; i < list.Count; i++) list[i]?.OnInitInput();
    }

    protected override void OnUpdate()
    {
        // A second hub still waiting for its end-of-frame destruction must not run the modules twice.
        if (WorldInstance<HInput>.In(World) != this || inputs == null) return;
        List<BaseInputModule?> list = inputs;
        for (int i = 0; i < list.Count; i++) list[i]?.OnProcessInput();
    }

    /// <summary>The world keeps its hub, so the hub goes with the world to whichever thread steps it.</summary>
    private static HInput? LiveInstance() => WorldInstance<HInput>.In(World.Current);

    /// <summary>The main view's camera; while a scene is still coming up its camera may not be enabled yet, so the first one present counts.</summary>
    private static SceneCamera? MainCamera(World world) => SceneCamera.Main ?? world.FindFirst<SceneCamera>();
}
