using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Items;

/// <summary>
/// Spins and/or hops an item lying on the track. A hopping item falls under gravity through its own trigger and is
/// kicked up again whenever it sinks to its hop height; once the item is taken every motion stops for good.
/// </summary>
public sealed class PickableAnimation : Behaviour
{
    [Setting] private bool _ShouldRotate;
    [Setting] private Vector3 _RotAxisInfo;
    [Setting] private Vector3 _RotSpeed;
    [Setting] private bool _ShouldJump;
    [Setting] private float _JumpForce;
    [Setting] private float _YPosToJump;

    private Vector3 _InitialRot, _TargetRot;
    private bool _CanJump = true;
    private RigidBody? _RBody;
    private Collider? _Coll;
    private bool _IsPicked;

    public bool IsPicked => _IsPicked;

    /// <summary>World Euler angles it started spinning from.</summary>
    public Vector3 InitialRotation => _InitialRot;

    protected override void OnStart()
    {
        _RBody = GetComponent<RigidBody>();
        _Coll = GetComponent<Collider>();
        if (_RBody != null) _RBody.IsKinematic = true;
        if (_Coll != null) _Coll.IsTrigger = true;
        if (_ShouldRotate) _InitialRot = _TargetRot = Transform.EulerAngles;
        if (_ShouldJump && _RBody != null)
        {
            _RBody.UseGravity = true;
            _RBody.IsKinematic = false;
        }
    }

    protected override void OnUpdate()
    {
        if (_IsPicked) return;
        if (_ShouldRotate)
        {
            _TargetRot += _RotAxisInfo + _RotSpeed * World.Time.DeltaTime;
            Transform.Rotation = Rotation.Euler(_TargetRot);
        }
        if (_ShouldJump && _CanJump && _RBody != null && Transform.Position.Y <= _YPosToJump)
        {
            _RBody.Velocity = Vector3.UnitY * _JumpForce;
            _CanJump = false;
            CallLater(nameof(MakeCanJumpTrue), 0.5f);
        }
    }

    /// <summary>The item has been taken: it freezes where it is, a kinematic body without gravity.</summary>
    public void StopAnimation()
    {
        _IsPicked = true;
        // Taken on the frame it appeared, before its own start ran.
        _RBody ??= GetComponent<RigidBody>();
        if (_RBody == null) return;
        _RBody.Velocity = Vector3.Zero;
        _RBody.UseGravity = false;
        _RBody.IsKinematic = true;
    }

    private void MakeCanJumpTrue()
    {
        if (!_IsPicked) _CanJump = true;
    }
}
