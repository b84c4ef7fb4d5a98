using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Items;

/// <summary>
/// Spins an item lying on the track about the world up axis, to catch the eye; switched off once it is taken. The
/// angle runs on every frame, but the item is only turned to it while a camera sees one of its meshes: out of view
/// the spin shows nowhere, and turning the item would re-pose its trigger and every mesh under it for nothing. Seen
/// again, it turns to the angle it would have had all along. Without a camera in the world nothing decides what is
/// seen, so it always turns. It watches its meshes as one group while on, from the moment it comes on (with them),
/// so the first frame's pass already answers for them, and one mesh seen answers for all.
/// </summary>
public sealed class PickableRotate : Behaviour
{
    [Setting] private float speedY = 20f;
    [Setting] private bool willRotate = true;

    private readonly VisibilityGroup _meshes = new();
    private Transform? _transform;
    private PresentationSystem? _presentation;
    private float _TargetRotY;
    // The two tilts of its start pose, which never change: Rotation.Euler(x, y, z) is spin(y) * tilt(x) * tilt(z),
    // so turning makes only the spin anew, in that same order.
    private Quaternion _tiltX, _tiltZ;

    protected override void OnEnable()
    {
        _presentation = World.GetSystem<PresentationSystem>();
        WatchMeshes();
    }

    protected override void OnDisable()
    {
        _meshes.Unwatch();
        _meshes.Members.Clear();
    }

    protected override void OnStart()
    {
        _transform = Transform;
        var euler = _transform.EulerAngles;
        _TargetRotY = euler.Y;
        _tiltX = Quaternion.CreateFromAxisAngle(Vector3.UnitX, euler.X * MathX.Deg2Rad);
        _tiltZ = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * MathX.Deg2Rad);
        // The meshes it has once it starts are the ones it asks about.
        WatchMeshes();
    }

    /// <summary>Watches the meshes under it now.</summary>
    private void WatchMeshes()
    {
        _meshes.Members.Clear();
        GetComponentsInChildren(_meshes.Members, includeInactive: true);
        // One that never turns never asks.
        if (willRotate) _meshes.Watch(World);
    }

    protected override void OnUpdate()
    {
        if (!willRotate || _transform == null) return;
        _TargetRotY += speedY * World.Time.DeltaTime;
        if (!Seen()) return;
        _transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _TargetRotY * MathX.Deg2Rad) * _tiltX * _tiltZ;
    }

    private bool Seen() => _meshes.Members.Count == 0 || _presentation!.MainCamera == null || _meshes.IsVisible;
}
