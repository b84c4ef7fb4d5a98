using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Items;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Libs.Entities;

namespace GearRun.Game.Obstacles;

/// <summary>
/// Something on the track the runner must not run into: with the shield up it is knocked away, without it a weak
/// runner dies and a stronger one passes; worn items that touch it may be knocked off the body by its tasks.
/// </summary>
public class Obstacle : OrbEntity
{
    /// <summary>Items are knocked off only by chance, and only those of the upper layers.</summary>
    public bool _ShouldDetouchRandomly;

    [Setting] private bool _IsThisRedWall;
    [Setting] private RigidBody? _RBody;
    [Setting] private List<Collider?> _Colls = new();
    [Setting] private BoxingPunch? _BoxingPunch;
    [Setting] private HammerAnim? _HammerAnim;
    [Setting] private Spin? _Spin;
    [Setting] private List<IObstacleTask?> tasksOnCollision = new();

    /// <summary>Seconds a knocked-away obstacle tumbles about before it is removed.</summary>
    [Setting] private float _RemoveAfterKnock = 3f;

    /// <summary>Seconds within which the gear an obstacle knocks off belongs to the same collision as the body's.</summary>
    private const float OneCollision = 0.5f;

    private RunnerCharacterControl? _RunnerChCon;
    private bool _IsKnockedAway;
    private float _HealthAtFirstTouch = -1f;
    private float _FirstTouchTime = float.NegativeInfinity;

    public bool IsThisRedWall => _IsThisRedWall;

    public bool IsKnockedAway => _IsKnockedAway;

    // Takes the place of the entity start: an obstacle is never the player and has no entity set-up of its own.
    protected override void OnStart()
    {
        _RunnerChCon = PlayerBody.FindRunner(World);
        PlayerBody.CheckTrigger(this, "Obstacle");
        if (_RBody == null && !_IsThisRedWall)
            World.Log.Error($"Obstacle '{Name}' has no rigid body set: the shield cannot knock it away.");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        FXUIController? hud = FXUIController.Instance;
        if (hud != null && (hud.IsLevelOver || hud.IsGameOver)) return;
        if (_IsKnockedAway) return;

        if (PlayerBody.Is(other))
        {
            bool shield = hud != null && hud.IsActivateShield;
            if (shield)
            {
                if (!_IsThisRedWall) KnockAway(other.Transform.Forward);
                return;
            }
            if (hud != null && PlayerStrength.IsWeak(StrengthMet(hud))) MakeChDead(_RunnerChCon);
            return;
        }

        IPickable? item = other.SceneObject.GetComponent<IPickable>();
        if (item == null || !item.Collected || tasksOnCollision == null) return;
        if (_ShouldDetouchRandomly && World.Random.Value <= 0.5f) return;
        if (hud != null && World.Time.TimeSinceStart - _FirstTouchTime > OneCollision)
        {
            _HealthAtFirstTouch = hud.PlayerCurrentHealth;
            _FirstTouchTime = World.Time.TimeSinceStart;
        }
        for (int i = 0; i < tasksOnCollision.Count; i++) tasksOnCollision[i]?.OnCollision(this, item);
    }

    /// <summary>
    /// The health the runner meets this obstacle with. Worn gear sticks out in front of the body and touches first;
    /// what this obstacle knocked off a moment ago was lost in the same collision, so a runner that came strong is
    /// judged as strong, not as what the collision left of it.
    /// </summary>
    private float StrengthMet(FXUIController hud)
    {
        float now = hud.PlayerCurrentHealth;
        return _HealthAtFirstTouch >= 0f && World.Time.TimeSinceStart - _FirstTouchTime <= OneCollision ? MathF.Max(now, _HealthAtFirstTouch) : now;
    }

    /// <summary>The shield sends the obstacle flying: its motions stop and it becomes a free, solid body for a while.</summary>
    private void KnockAway(Vector3 playerForward)
    {
        _IsKnockedAway = true;
        _HammerAnim?.StopAnimation();
        _BoxingPunch?.StopAnimation();
        _Spin?.StopAnimation();
        Transform.SetParent(null, keepWorldPose: true);
        // Knocked away, it is loose: it lands on the track among other loose pieces, not on the runner.
        BoneItemDetouchHandler.SetLayerDeep(Transform, GameLayers.Of(World).LooseGear);
        if (_Colls != null)
        {
            for (int i = 0; i < _Colls.Count; i++)
                if (_Colls[i] is { } c) c.IsTrigger = false;
        }
        if (_RBody != null)
        {
            Rand random = World.Random;
            _RBody.IsKinematic = false;
            _RBody.UseGravity = true;
            _RBody.AddForce(30f * playerForward, ForceMode.Impulse);
            Vector3 v = _RBody.Velocity;
            _RBody.Velocity = new Vector3(random.Value > 0.5f ? 30f : -30f, v.Y, v.Z);
            float a = -random.Range(0, 2), b = -random.Range(0, 2);
            _RBody.AddTorque(new Vector3(20f * a, 20f * b, 0f), ForceMode.Force);
        }
        CallLater(nameof(RemoveKnockedAway), _RemoveAfterKnock);
    }

    private void RemoveKnockedAway() => SceneObject.Destroy();

    /// <summary>
    /// The runner dies: it stops, the level is lost (not by a fall), the camera stays where it is and the hit effect
    /// plays over the runner. Once the level is decided nothing more happens, so a runner is never killed twice.
    /// </summary>
    internal static void MakeChDead(RunnerCharacterControl? runner)
    {
        FXUIController? hud = FXUIController.Instance;
        if (hud != null && (hud.IsGameOver || hud.IsLevelOver)) return;
        runner?.MakeDead();
        hud?.DeclareGameOver(false);
        if (GameCamFollow.Instance is { } cam) cam.ShouldFollowCam = false;
        if (runner != null) hud?.PlayFx(2, runner.Transform.Position + new Vector3(0f, 1.4f, 0f), null);
    }
}
