using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Levels;

namespace GearRun.Game.Movement;

/// <summary>
/// Keeps the level's main camera at a fixed offset behind the player, in the player's own axes so it swings round
/// when the player turns, aimed at the player at the camera's initial pitch; glides to the fight viewpoint at the end.
/// </summary>
public sealed class GameCamFollow : Behaviour
{
    private SceneCamera? _MainCam;
    private Transform _transform = null!;
    private Transform? target;
    private Vector3 offSet;
    private float yOffset;
    private Vector3 lookDir;
    private bool _gliding;
    private float _glideTurned;

    private const float GlideMoveTime = 5f;
    private const float GlideTurnTime = 6f;
    /// <summary>What the glide looks at on the runner: its chest, above the transform at its feet.</summary>
    private const float RunnerChestHeight = 1.2f;

    public bool ShouldFollowCam = true;
    public bool ShouldFollowLevelEnd;

    [Setting] private Transform? _LvlEndTrgtTr;
#pragma warning disable CS0414 // a designer setting the glide does not consult; kept so level files stay valid
    [Setting] private float _LvlEndFollowSpeed = 0f;
#pragma warning restore CS0414

    /// <summary>The camera follow of the world being stepped.</summary>
    public static GameCamFollow? Instance => WorldInstance<GameCamFollow>.In(World.Current);

    public SceneCamera? MainCam => _MainCam;

    public Transform? Target => target;

    protected override void OnCreate()
    {
        World.GetSystem<WorldInstance<GameCamFollow>>().Set(this);
        _transform = Transform;
        _MainCam = GetComponent<SceneCamera>();
        target = World.FindFirst<StrengthUI>()?.Transform;
        if (target != null)
            offSet = target.InverseTransformPoint(_transform.Position) - target.InverseTransformPoint(target.Position);
        yOffset = MathX.NormalizedOrZero(_transform.Forward).Y;
        ShouldFollowCam = true;
    }

    protected override void OnLateUpdate()
    {
        if (ShouldFollowLevelEnd)
        {
            TurnOnGlide();
            return;
        }
        if (!ShouldFollowCam || target == null) return;
        Vector3 position = target.Position + Vector3.Transform(offSet, target.Rotation);
        _transform.Position = position;
        Vector3 n = MathX.NormalizedOrZero(target.Position - position);
        lookDir = new Vector3(n.X, yOffset, n.Z);
        _transform.Rotation = Rotation.LookRotation(lookDir, Vector3.UnitY);
    }

    public void AssignLvlEndTargetTrCam(Transform _tr) => _LvlEndTrgtTr = _tr;

    /// <summary>
    /// Glides to the level-end viewpoint: position over 5 s, rotation over 6 s. On the way the camera keeps the fight
    /// in sight, looking at the runner and the viewpoint's line of sight through the ring, and ends on the
    /// viewpoint's own direction, so the fighters stay in the middle of the picture while it swings round.
    /// </summary>
    public void CarrieCamToLvlEndTr()
    {
        if (_LvlEndTrgtTr == null) return;
        Tween.Move(_transform, _LvlEndTrgtTr.Position, GlideMoveTime);
        _glideTurned = 0f;
        _gliding = true;
    }

    private void TurnOnGlide()
    {
        if (!_gliding || _LvlEndTrgtTr == null) return;
        _glideTurned = MathF.Min(_glideTurned + World.Time.DeltaTime, GlideTurnTime);
        float t = Easing.Evaluate(Tween.DefaultEase, _glideTurned / GlideTurnTime);
        Quaternion end = _LvlEndTrgtTr.Rotation;
        Quaternion atFight = end;
        if (target != null)
        {
            // The viewpoint looks at the ring's middle. On the way the camera looks at a point between the runner and
            // the viewpoint's line of sight where it passes the runner, moving onto that line as the turn ends: the
            // runner and the one it walks up to share the picture all the way round.
            Vector3 chest = target.Position + new Vector3(0f, RunnerChestHeight, 0f);
            Vector3 from = _LvlEndTrgtTr.Position, along = _LvlEndTrgtTr.Forward;
            Vector3 sight = from + along * MathF.Max(0f, Vector3.Dot(chest - from, along));
            Vector3 look = Vector3.Lerp(chest, sight, 0.5f + 0.5f * t) - _transform.Position;
            if (look.LengthSquared() > 1e-4f) atFight = Rotation.LookRotation(look, Vector3.UnitY);
        }
        _transform.Rotation = _glideTurned >= GlideTurnTime ? end : atFight;
        if (_glideTurned >= GlideTurnTime) _gliding = false;
    }
}
