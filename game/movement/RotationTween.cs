/*
 * Each frame turns the object part of the way towards targetQot and swaps the target on arrival;
 * Prepare must have run first, as it supplies the ends.
 */
using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Movement;

/// <summary>Swings its object back and forth between two rotations without end, slowing as it nears each.</summary>
public sealed class RotationTween : Behaviour
{
    [Setting] private Vector3 from;
    [Setting] private Vector3 to;
    [Setting] private float speed = 10f;

    private Transform _transform = null!;
    private Quaternion fromQot;
    private Quaternion toQot;
    private Quaternion targetQot;

    public Quaternion Target => targetQot;

    protected override void OnCreate() => Prepare();

    protected override void OnEnable() => Prepare();

    protected override void OnStart() => Prepare();

    /// <summary>
    /// Every call heads for the first rotation again, so re-enabling restarts the swing from
    /// wherever the object is.
    /// </summary>
    private void Prepare()
    {
        _transform = Transform;
        fromQot = Rotation.Euler(from);
        toQot = Rotation.Euler(to);
        targetQot = fromQot;
    }

    protected override void OnUpdate()
    {
        // Covers a share of the remaining angle: speed 10 at 0.02 s gives 0.2, so 90 degrees
        // shrinks to 72.
        _transform.Rotation = Rotation.Slerp(_transform.Rotation, targetQot, speed * World.Time.DeltaTime);
        // Easing only approaches the target, hence the tolerance; the farther end comes next.
        if (Rotation.Angle(_transform.Rotation, targetQot) < 0.1f)
            targetQot = Rotation.Angle(_transform.Rotation, fromQot) > Rotation.Angle(_transform.Rotation, toQot) ? fromQot : toQot;
    }
}
