using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Audio;

namespace GearRun.Game.Obstacles;

/// <summary>
/// One brick of a wall: a kinematic trigger until a strong runner touches it, then a solid body launched forward and
/// up, once, that tumbles onto the track among the others and is removed a while later.
/// </summary>
public sealed class Brick : Behaviour
{
    /// <summary>Seconds a launched brick lies about before it is removed.</summary>
    [Setting] private float _RemoveAfter = 4f;

    private Collider? _Coll;
    private RigidBody? _Rgd;
    private bool _IsAppliedForce;
    private RedWall? _RedWall;

    public bool IsHit => _IsAppliedForce;

    public RigidBody? Body => _Rgd;

    protected override void OnStart()
    {
        _Coll = GetComponent<Collider>();
        _Rgd = GetComponent<RigidBody>();
        _RedWall = GetComponentInParent<RedWall>();
        if (_Coll == null || _Rgd == null)
        {
            World.Log.Error($"Brick '{Name}' needs a collider and a rigid body on its own object; it stays in place.");
            return;
        }
        PlayerBody.CheckTrigger(this, "Brick");
        if (_RedWall == null) World.Log.Error($"Brick '{Name}' has no brick wall above it; it flies whenever the runner touches it.");
        _RedWall?.SetBricksRgd(_Rgd);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerBody.Is(other) || _IsAppliedForce || (_RedWall != null && _RedWall.IsPlayerWeak)) return;
        if (_Coll == null || _Rgd == null) return;
        Launch(other.Transform.Forward);
    }

    internal void Launch(Vector3 playerForward)
    {
        if (_IsAppliedForce || _Coll == null || _Rgd == null) return;
        _IsAppliedForce = true;
        // Launched, it is loose: it lands on the track and on other loose pieces, not on the runner.
        int loose = GameLayers.Of(World).LooseGear;
        if (loose >= 0) SceneObject.Layer = loose;
        _Coll.IsTrigger = false;
        _Rgd.IsKinematic = false;
        _Rgd.AddForce(30f * playerForward, ForceMode.Impulse);
        Rand random = World.Random;
        float a = -random.Range(0, 2);
        float c = random.Range(1, 5);
        Vector3 v = _Rgd.Velocity;
        _Rgd.Velocity = new Vector3(20f * a, v.Y + c, v.Z);
        Sfx.Play(this, Sfx.BrickBurst);
        CallLater(nameof(RemoveBrick), _RemoveAfter);
    }

    private void RemoveBrick() => SceneObject.Destroy();
}
