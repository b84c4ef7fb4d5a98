using GearRun.Engine;

namespace GearRun.Libs.Input;

/// <summary>
/// One way of reading the pointer, chosen by a designer and run by the <see cref="HInput"/> hub. A module is a shared
/// data asset, so whatever it has worked out stays with it from scene to scene until it is initialised again.
/// </summary>
public abstract class BaseInputModule : DataAsset
{
    /// <summary>When the hub comes up: forget what earlier scenes left behind.</summary>
    public abstract void OnInitInput();

    /// <summary>Once a frame, in the hub's list order.</summary>
    public abstract void OnProcessInput();

    /// <summary>The camera that draws the scene, for modules that work in world space; null when there is none.</summary>
    public abstract void OnSetRenderingCamera(SceneCamera? camera);
}
