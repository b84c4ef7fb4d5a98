using GearRun.Engine;
using GearRun.Game.Character;
using GearRun.Game.Levels;
using GearRun.Game.Movement;

namespace GearRun.Game.Obstacles;

/// <summary>
/// A wall of bricks across the track. A strong runner punches through it (the bricks it touches fly off on their
/// own); a weak one marks the wall, which keeps every brick in place and solid, and dies against it a moment later.
/// </summary>
public sealed class RedWall : Behaviour
{
    /// <summary>Seconds between a weak runner touching the wall and its death.</summary>
    public const float WeakDeathDelay = 0.2f;

    [Setting] private MotionClip? _WallPunchClip;
    [Setting] private bool _IsMadeNonKinematic;

    private readonly List<RigidBody> _BricksRgd = new();
    private CharacterAnimationControl? _CharacterAnimCon;
    private RunnerCharacterControl? _RunnerChCon;

    public bool IsPlayerWeak { get; private set; }

    public int BrickCount => _BricksRgd.Count;

    protected override void OnStart()
    {
        _CharacterAnimCon = World.FindFirst<CharacterAnimationControl>();
        _RunnerChCon = PlayerBody.FindRunner(World);
        PlayerBody.CheckTrigger(this, "Brick wall");
        if (GetComponentInChildren<Brick>(includeInactive: true) == null)
            World.Log.Error($"Brick wall '{Name}' has no bricks: there is nothing to punch through.");
    }

    public void SetBricksRgd(RigidBody _rgd)
    {
        if (!_BricksRgd.Contains(_rgd)) _BricksRgd.Add(_rgd);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        FXUIController? hud = FXUIController.Instance;
        if (hud != null && (hud.IsLevelOver || hud.IsGameOver)) return;
        if (!PlayerBody.Is(other) || (hud != null && hud.IsActivateShield)) return;

        if (hud != null && PlayerStrength.IsWeak(hud.PlayerCurrentHealth))
        {
            if (IsPlayerWeak) return; // one death is scheduled already
            IsPlayerWeak = true;
            StandFirm();
            CallLater(nameof(MakePlayerDead), WeakDeathDelay);
            return;
        }

        if (_IsMadeNonKinematic) return;
        if (_WallPunchClip != null) _CharacterAnimCon?.PlayPunchAnimation();
        if (_CharacterAnimCon != null) hud?.PlayWallPunchFx(_CharacterAnimCon.Transform.Position);
    }

    private void MakePlayerDead() => Obstacle.MakeChDead(_RunnerChCon);

    /// <summary>
    /// A weak runner's bricks will never fly, so they turn solid where they stand: the runner meets the wall in the
    /// fifth of a second it has left, instead of running on into it as into a picture of one.
    /// </summary>
    private void StandFirm()
    {
        for (int i = 0; i < _BricksRgd.Count; i++)
        {
            RigidBody body = _BricksRgd[i];
            if (body.IsDestroyed || !body.IsKinematic) continue;
            if (body.GetComponent<Collider>() is { } c) c.IsTrigger = false;
        }
    }
}
