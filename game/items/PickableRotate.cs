using System.Numerics;
using GearRun.Engine;

namespace GearRun.Game.Items;

/// <summary>
/// Spins an item lying on the track about the world up axis, to catch the eye; switched off once it is taken. The
/// angle runs on every frame, but the item is only turned to it while a camera sees one of its meshes: out of view
/// the spin shows nowhere, and turning the item would re-pose its trigger and every mesh under it for nothing. Seen
/// again, it turns to the angle it would have had all along. Without a camera in the world nothing decides what is
/// seen, so it always turns. It watches its meshes' visibility while on, from the moment it comes on (with them),
/// so the first frame's pass already answers for them.
/// </summary>
public sealed class PickableRotate : Behaviour
{
    [Setting] private float speedY = 20f;
    [Setting] private bool willRotate = true;

    private List<Renderer> _renderers = new(), _before = new();
    private Transform? _transform;
    private PresentationSystem? _presentation;
    private float _TargetRotY;
    // The two tilts of its start pose, which never change: Rotation.Euler(x, y, z) is spin(y) * tilt(x) * tilt(z),
    // so turning makes only the spin anew, in that same order.
    private Quaternion _tiltX, _tiltZ;
    private bool _watching;

    protected override void OnEnable()
    {
        _presentation = World.GetSystem<PresentationSystem>();
        WatchMeshes();
    }

    protected override void OnDisable()
    {
        if (_watching)
            for (int i = 0; i < _renderers.Count; i++) _renderers[i].UnwatchVisibility();
        _watching = false;
        _renderers.Clear();
    }

    protected override void OnStart()
    {
        _transform = Transform;
        var euler = _transform.EulerAngles;
        _TargetRotY = euler.Y;
        _tiltX = Quaternion.CreateFromAxisAngle(Vector3.UnitX, euler.X * MathX.Deg2Rad);
        _tiltZ = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * MathX.Deg2Rad);
        // The meshes it has once it starts are the ones it asks about; one added since it came on is watched from now.
        WatchMeshes();
    }

    /// <summary>Watches the meshes under it now, and lets go of the ones it watched before.</summary>
    private void WatchMeshes()
    {
        (_before, _renderers) = (_renderers, _before);
        _renderers.Clear();
        GetComponentsInChildren(_renderers, includeInactive: true);
        // One that never turns never asks.
        if (willRotate)
            for (int i = 0; i < _renderers.Count; i++) _renderers[i].WatchVisibility();
        if (_watching)
            for (int i = 0; i < _before.Count; i++) _before[i].UnwatchVisibility();
        _watching = willRotate;
        _before.Clear();
    }

    protected override void OnUpdate()
    {
        if (!willRotate || _transform == null) return;
        _TargetRotY += speedY * World.Time.DeltaTime;
        if (!Seen()) return;
        _transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _TargetRotY * MathX.Deg2Rad) * _tiltX * _tiltZ;
    }

    private bool Seen()
    {
        if (_renderers.Count == 0 || _presentation!.MainCamera == null) return true;
        for (int i = 0; i < _renderers.Count; i++)
            if (_renderers[i].IsVisible) return true;
        return false;
    }
}
