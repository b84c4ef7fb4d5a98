using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Items;

namespace GearRun.Game.Fight;

/// <summary>
/// A detachable part of the enemy's body. It rides a bone as a trigger on a kinematic body, registers with the
/// enemy above it, and when a hit knocks it off it flies up and away as a free tumbling body.
/// </summary>
public sealed class EnemyBonePart : Behaviour
{
    public static readonly Vector3 KnockForce = new(0f, 25f, 100f);
    public const float KnockSpin = 50f;

    /// <summary>Layer of the part on the body; parts above layer 1 are the outer ones and go first.</summary>
    public int _ItemLayerNumber = 1;

    private RigidBody? _RBody;
    private Collider? _Coll;
    private EnemyController? _EnemyControl;
    private bool _IsKnockedOff;

    public bool IsKnockedOff => _IsKnockedOff;

    public EnemyController? Enemy => _EnemyControl;

    protected override void OnStart()
    {
        _RBody = GetComponent<RigidBody>();
        _Coll = GetComponent<Collider>();
        _EnemyControl = GetComponentInParent<EnemyController>();
        if (_EnemyControl == null)
        {
            World.Log.Error($"Enemy part '{Name}': no {nameof(EnemyController)} among its parents; it stays where it is.");
            return;
        }
        _EnemyControl.AddBoneParts(this);
    }

    /// <summary>Knocks the part off the body: a free body with a push up and forward and a random spin.</summary>
    public void ManageDetouchPartByHit()
    {
        if (_IsKnockedOff) return;
        _IsKnockedOff = true;
        Transform.SetParent(null, keepWorldPose: true);
        SceneObject.HideFlags |= HideFlags.HideInHierarchy;
        // A knocked-off part is loose gear: it lands on the ground and on other loose parts, and passes the fighters.
        BoneItemDetouchHandler.SetLayerDeep(Transform, GameLayers.Of(World).LooseGear);

        if (_Coll != null) _Coll.IsTrigger = false;
        if (_RBody == null)
        {
            World.Log.Error($"Enemy part '{Name}': no RigidBody to fly off with; it is hidden instead.");
            SceneObject.SetActive(false);
            return;
        }
        _RBody.IsKinematic = false;
        _RBody.UseGravity = true;
        _RBody.AddForce(KnockForce, ForceMode.Force);
        Rand random = World.Random;
        _RBody.AddTorque(new Vector3(KnockSpin * random.Range(-1, 1), KnockSpin * random.Range(-1, 1), KnockSpin * random.Range(-1, 1)), ForceMode.Force);
    }
}
