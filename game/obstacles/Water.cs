using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Libs.Entities;

namespace GearRun.Game.Obstacles;

/// <summary>
/// The water at the bottom of a gap: a runner that drops into it splashes where it goes in, and the water takes its
/// fall, so it goes under slowly amid the splash and stays under, instead of dropping through the surface unchecked.
/// The trigger is the water's own box; the surface is its top.
/// </summary>
public sealed class Water : Behaviour
{
    private Collider? _volume;

    protected override void OnStart()
    {
        PlayerBody.CheckTrigger(this, "Water");
        _volume = GetComponent<Collider>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        RunnerCharacterControl? runner = other.SceneObject.GetComponent<OrbEntity>()?.GetComponent<RunnerCharacterControl>();
        if (runner == null || runner.IsOnPath || _volume == null) return;
        float surface = _volume.Bounds.Max.Y;
        if (!runner.EnterWater(surface)) return;
        Vector3 at = runner.Transform.Position;
        FXUIController.Instance?.PlaySplashFx(new Vector3(at.X, surface, at.Z));
    }
}
