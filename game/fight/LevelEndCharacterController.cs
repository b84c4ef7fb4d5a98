using System.Collections;
using System.Numerics;
using GearRun.Engine;
using GearRun.Game.Items;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Libs.Animation;

namespace GearRun.Game.Fight;

/// <summary>
/// The player's side of the fight at the end of the track. Handed the fight position by the level-end trigger, it
/// walks the character there, waits a second, and starts the battle: a tap keeps the player tapping for
/// <see cref="_TimeInterval"/> seconds and while tapping it attacks, each attack landing on the enemy a quarter of a
/// second in; a pause longer than <see cref="_EnemyHitTimeInterval"/> lets the enemy strike, after which worn gear
/// falls off. One exchange runs at a time. The fighter declares nothing: the enemy declares the win, the bone
/// registry the loss; the fighter answers either with its clips.
/// </summary>
public sealed class LevelEndCharacterController : Behaviour
{
    public const float ApproachSpeed = 5f;

    // Where the fight happens when the level end names no position: this far in front of the enemy.
    private const float FallbackFightDistance = 1.8f;

    private static readonly Wait Quarter = Wait.Seconds(0.25f);
    private static readonly Wait OneSecond = Wait.Seconds(1f);

    [Setting] private MotionClip? _EntryClip;
    [Setting] private List<MotionClip?> _IdleClips = new();
    [Setting] private List<MotionClip?> _ActionClips = new();
    [Setting] private MotionClip? _TakingHitClip;
    [Setting] private List<MotionClip?> _WinClips = new();
    [Setting] private List<MotionClip?> _InjuredClips = new();
    [Setting] private List<MotionClip?> _IdleClipForInjuredLayDown = new();
    [Setting] private float _TimeInterval = 0.5f;
    [Setting] private float _EnemyHitTimeInterval = 1f;

    private Transform? _TargetTransform;
    private float _LvlEndTrgtY;
    private bool _HasFightHeight;
    private FAnimator? _FAnim;
    private RunnerCharacterControl? _RunControl;
    private EnemyController? _EnemyControl;
    private PlayerBoneControl? _BoneCon;
    private bool _IsBattleStarted;
    private bool _IsTapping;
    private float _LastTimeForTap;
    private bool _IsRunningFightingRoutine;
    private Routine? _PlayFightAnimRoutine;
    private bool _IsPlayedDeathAnim;
    private bool _IsApproaching;
    private FighterAnimation _Fighter = null!;
    private FightMove _Attack = null!;
    private FightMove _TakingHit = null!;
    private Wait _AttackEnded = null!;
    private Wait _TakingHitEnded = null!;

    /// <summary>True from the start of the battle, one second after reaching the fight position.</summary>
    public bool IsbattleStarted => _IsBattleStarted;

    /// <summary>Walking to the fight position, from the trigger until arrival.</summary>
    public bool IsApproaching => _IsApproaching;

    public bool IsTapping => _IsTapping;

    /// <summary>An exchange (an attack, or a strike taken) is under way.</summary>
    public bool IsRunningFightingRoutine => _IsRunningFightingRoutine;

    public bool IsPlayingFightingAnimation => _Attack?.IsPlaying ?? false;

    public bool IsPlayingTakingHitAnimation => _TakingHit?.IsPlaying ?? false;

    public bool IsPlayedDeathAnim => _IsPlayedDeathAnim;

    /// <summary>Height the character fights at: the enemy's, recorded shortly after the level starts.</summary>
    public float FightHeight => _LvlEndTrgtY;

    public float TimeInterval => _TimeInterval;

    public float EnemyHitTimeInterval => _EnemyHitTimeInterval;

    protected override void OnStart()
    {
        _IsPlayedDeathAnim = false;
        CallLater(nameof(SetLevelEndTargetPosY), 0.2f);

        _FAnim = GetComponentInChildren<FAnimator>();
        _RunControl = GetComponent<RunnerCharacterControl>();
        _EnemyControl = EnemyController.Instance;
        _BoneCon = GetComponentInChildren<PlayerBoneControl>();
        _Fighter = new FighterAnimation(this, _FAnim, _IdleClips);
        _Attack = new FightMove(_Fighter);
        _TakingHit = new FightMove(_Fighter);
        _AttackEnded = Wait.Until(_Attack.Finished);
        _TakingHitEnded = Wait.Until(_TakingHit.Finished);

        if (_FAnim == null) World.Log.Warning($"Fighter '{Name}': no FAnimator in its children; it fights without moving.");
        if (_BoneCon == null)
            World.Log.Error($"Fighter '{Name}': no {nameof(PlayerBoneControl)} in its children; the first strike it takes loses the level.");
        FighterAnimation.WarnAboutEmptySlots(this,
            (nameof(_IdleClips), _IdleClips), (nameof(_ActionClips), _ActionClips), (nameof(_TakingHitClip), One(_TakingHitClip)),
            (nameof(_WinClips), _WinClips), (nameof(_InjuredClips), _InjuredClips),
            (nameof(_IdleClipForInjuredLayDown), _IdleClipForInjuredLayDown));

        FXUIController? hud = FXUIController.Instance;
        if (hud != null)
        {
            (hud.OnLevelOver ??= new EditorEvent()).AddListener(() => OnWon());
            (hud.OnGameOver ??= new EditorEvent()).AddListener(() => OnLost());
        }
    }

    private static List<MotionClip?>? One(MotionClip? clip) => clip == null ? null : [clip];

    private void SetLevelEndTargetPosY()
    {
        _EnemyControl ??= EnemyController.Instance;
        if (_EnemyControl == null || _EnemyControl.IsDestroyed) return;
        _LvlEndTrgtY = _EnemyControl.Transform.Position.Y;
        _HasFightHeight = true;
    }

    // ---- the approach ----------------------------------------------------------------------------------------------

    /// <summary>Takes over the character from the level-end trigger: it walks to the fight position and the battle follows.</summary>
    public void ManageLevelEndSystem(Transform? _targetTransform)
    {
        _TargetTransform = _targetTransform;
        StartRoutine(Approach());
    }

    private Vector3 FightPosition()
    {
        _EnemyControl ??= EnemyController.Instance;
        Vector3 p;
        if (_TargetTransform != null) p = _TargetTransform.Position;
        else if (_EnemyControl != null) p = _EnemyControl.Transform.Position + _EnemyControl.Transform.Forward * FallbackFightDistance;
        else p = Transform.Position;
        if (_HasFightHeight) p.Y = _LvlEndTrgtY;
        return p;
    }

    private IEnumerator Approach()
    {
        _IsApproaching = true;
        Vector3 p = FightPosition();
        _Fighter.Play(_EntryClip, 0.1f, loop: true);
        float d = Vector3.Distance(Transform.Position, p);
        while (true)
        {
            Transform.Position = MathX.MoveTowards(Transform.Position, p, ApproachSpeed * World.Time.DeltaTime);
            if (MathX.Approximately(d, 0f)) break;
            d = Vector3.Distance(Transform.Position, p);
            _RunControl?.ResetRot(true);
            yield return null;
        }
        _IsApproaching = false;

        _IsTapping = false;
        _BoneCon?.CalculateCurrentBoneCount();
        if (_BoneCon != null && _BoneCon.CurrentAmountOfItem == 0)
            World.Log.Warning($"Fighter '{Name}' reached the level end wearing no gear: the first strike it takes loses the level.");
        FXUIController.Instance?.DisableTapBoxFingerAnimate();
        _Fighter.PlayIdle(0.1f);
        yield return OneSecond;

        FXUIController.Instance?.PlayTapTapTxtFx(true);
        _IsBattleStarted = true;
        _LastTimeForTap = World.Time.TimeSinceStart;
    }

    // ---- the battle ------------------------------------------------------------------------------------------------

    protected override void OnUpdate()
    {
        if (!_IsBattleStarted) return;
        FXUIController? hud = FXUIController.Instance;
        if (hud == null || hud.IsLevelOver || hud.IsGameOver) return;

        float now = World.Time.TimeSinceStart;
        if (World.Input.GetPointerDown(0) || World.Input.GetKeyDown(Key.Enter)) // Enter is a gamepad's A
        {
            _IsTapping = true;
            _LastTimeForTap = now;
        }
        else if (now - _LastTimeForTap >= _TimeInterval)
        {
            _IsTapping = false;
        }

        if (_IsRunningFightingRoutine) return;
        if (_IsTapping)
        {
            if (hud.PlayerCurrentHealth > 0f)
            {
                _PlayFightAnimRoutine = StartRoutine(AttackExchange());
                return;
            }
            _LastTimeForTap = now;
            _PlayFightAnimRoutine = StartRoutine(HitTakenExchange());
        }
        else if (now - _LastTimeForTap > _EnemyHitTimeInterval)
        {
            _LastTimeForTap = now;
            _PlayFightAnimRoutine = StartRoutine(HitTakenExchange());
        }
    }

    private IEnumerator AttackExchange()
    {
        _IsRunningFightingRoutine = true;
        _Attack.Play(_Fighter.Pick(_ActionClips), 2f);
        StartRoutine(LandHit());
        yield return _AttackEnded;
        yield return Quarter;
        _IsRunningFightingRoutine = false;
    }

    private IEnumerator LandHit()
    {
        yield return Quarter;
        _EnemyControl ??= EnemyController.Instance;
        if (_EnemyControl == null || _EnemyControl.IsDestroyed)
        {
            // Nobody to beat: the first blow that lands wins, rather than a fight that can never end.
            World.Log.Error($"Fighter '{Name}': there is no enemy to hit; the level is won.");
            FXUIController.Instance?.DeclareLevelOver();
            yield break;
        }
        Transform enemy = _EnemyControl.Transform;
        FXUIController.Instance?.PlayFx(3, enemy.Position + new Vector3(0f, 2.5f + World.Random.Range(-0.5f, 0.5f), 0f), enemy);
        _EnemyControl.PlayFight(true);
    }

    private IEnumerator HitTakenExchange()
    {
        _IsRunningFightingRoutine = true;
        _EnemyControl ??= EnemyController.Instance;
        _EnemyControl?.PlayFight(false);
        yield return Quarter;

        FXUIController.Instance?.PlayFx(3, Transform.Position + new Vector3(0f, 2.5f + World.Random.Range(-0.5f, 0.5f), 0f), Transform);
        _TakingHit.Play(_TakingHitClip, 1f);
        yield return _TakingHitEnded;

        if (_BoneCon != null) _BoneCon.DetouchBoneItems();
        else FXUIController.Instance?.DeclareGameOver(false);
        yield return Quarter;
        _IsRunningFightingRoutine = false;
    }

    // ---- the end ---------------------------------------------------------------------------------------------------

    private void OnWon()
    {
        StopRoutine(_PlayFightAnimRoutine);
        _IsRunningFightingRoutine = false;
        _Fighter.PlayRandom(_WinClips, 0.2f, loop: true);
    }

    private void OnLost()
    {
        FXUIController? hud = FXUIController.Instance;
        if ((hud != null && hud.IsFallenPlayer) || _IsPlayedDeathAnim) return;
        _IsPlayedDeathAnim = true;
        StopRoutine(_PlayFightAnimRoutine);
        _IsRunningFightingRoutine = false;
        MotionClip? fall = _Fighter.Pick(_InjuredClips);
        _Fighter.Play(fall, 0.2f, loop: false);
        CallLater(nameof(PlayDeathIdleLoopAnimation), FighterAnimation.LayDownAfter(fall));
    }

    private void PlayDeathIdleLoopAnimation()
    {
        if (_IdleClipForInjuredLayDown.Count > 0) _Fighter.Play(_IdleClipForInjuredLayDown[0], FighterAnimation.LayDownFade, loop: true);
    }
}
