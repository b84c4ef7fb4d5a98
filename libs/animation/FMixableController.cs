/*
 * Pairs a controller with its mix weight; MixAndPlayControllers passes an array of these pairs to
 * the player's MixWithCurrent or MixAndPlay.
 */
using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>A controller to raise to a weight in a mix call.</summary>
[Storable]
[Serializable]
public sealed class FMixableController
{
    /// <summary>
    /// Null is accepted here, and array slots may be null too, so readers must check both.
    /// </summary>
    [Setting] internal ClipController? controller;
    [Setting] internal float mixing;

    public FMixableController()
    {
    }

    public FMixableController(ClipController? controller, float mixing)
    {
        this.controller = controller;
        this.mixing = mixing;
    }

    public ClipController? Controller
    {
        get => controller;
        set => controller = value;
    }

    public float Mixing
    {
        get => mixing;
        set => mixing = value;
    }
}
