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
        if (ShouldFollowLevelEnd || !ShouldFollowCam || target == null) return;
        Vector3 position = target.Position + Vector3.Transform(offSet, target.Rotation);
        _transform.Position = position;
        Vector3 n = MathX.NormalizedOrZero(target.Position - position);
        lookDir = new Vector3(n.X, yOffset, n.Z);
        _transform.Rotation = Rotation.LookRotation(lookDir, Vector3.UnitY);
    }

    public void AssignLvlEndTargetTrCam(Transform _tr) => _LvlEndTrgtTr = _tr;

    /// <summary>Glides to the level-end viewpoint: position over 5 s, rotation over 6 s.</summary>
    public void CarrieCamToLvlEndTr()
    {
        if (_LvlEndTrgtTr == null) return;
        Tween.Move(_transform, _LvlEndTrgtTr.Position, 5f);
        Tween.Rotate(_transform, _LvlEndTrgtTr.Rotation, 6f);
    }
}
