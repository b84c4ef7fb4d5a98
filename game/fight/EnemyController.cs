using System.Collections;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Libs.Animation;

namespace GearRun.Game.Fight;

/// <summary>
/// The enemy waiting at the end of the track: a humanoid covered with detachable parts. It idles until the fight,
/// attacks or takes a hit when the player's fighter says so, and each hit it takes knocks up to fifteen parts off,
/// outer ones first, lowering the HUD's enemy bar by their share; when the bar falls below
/// <see cref="WinBelowHealth"/> it declares the level won. It shows its own ending: an injury and lying down when the
/// player wins, a win when the player loses other than by falling off the track. One per level (<see cref="Instance"/>).
/// </summary>
public sealed class EnemyController : Behaviour
{
    public const int MaxPartsPerHit = 15;
    public const float WinBelowHealth = 0.15f;

    private static readonly Wait Quarter = Wait.Seconds(0.25f);

    [Setting] private List<MotionClip?> _IdleClips = new();
    [Setting] private List<MotionClip?> _ActionClips = new();
    [Setting] private MotionClip? _TakingHitClip;
    [Setting] private List<MotionClip?> _WinClips = new();
    [Setting] private List<MotionClip?> _InjuredClips = new();
    [Setting] private List<MotionClip?> _IdleClipForInjuredLayDown = new();

    private FAnimator? _FAnim;
    private List<EnemyBonePart> _EnemyBoneParts = null!;
    private List<EnemyBonePart> _UpperEnemyBoneParts = null!;
    private int _TotalBoneParts;
    private int _CurrentPartsCount;
    private float _EachBonePartWeight;
    private Routine? _PlayFightAnimRoutine;
    private FighterAnimation _Fighter = null!;
    private FightMove _Attack = null!;
    private FightMove _TakingHit = null!;
    private Wait _AttackEnded = null!;
    private Wait _TakingHitEnded = null!;

    /// <summary>The enemy most recently created in the world being stepped.</summary>
    public static EnemyController? Instance => WorldInstance<EnemyController>.In(World.Current);

    public int TotalBoneParts => _TotalBoneParts;

    public int CurrentPartsCount => _CurrentPartsCount;

    /// <summary>Parts still on the body, in the order they registered.</summary>
    public IReadOnlyList<EnemyBonePart> AttachedParts => _EnemyBoneParts;

    /// <summary>The attached parts above layer 1.</summary>
    public IReadOnlyList<EnemyBonePart> UpperParts => _UpperEnemyBoneParts;

    public bool IsPlayingFightingAnimation => _Attack?.IsPlaying ?? false;

    public bool IsPlayingTakingHitAnimation => _TakingHit?.IsPlaying ?? false;

    protected override void OnCreate()
    {
        World.GetSystem<WorldInstance<EnemyController>>().Set(this);
        _EnemyBoneParts = new List<EnemyBonePart>();
        _UpperEnemyBoneParts = new List<EnemyBonePart>();
    }

    protected override void OnStart()
    {
        _FAnim = GetComponentInChildren<FAnimator>();
        _Fighter = new FighterAnimation(this, _FAnim, _IdleClips);
        _Attack = new FightMove(_Fighter);
        _TakingHit = new FightMove(_Fighter);
        _AttackEnded = Wait.Until(_Attack.Finished);
        _TakingHitEnded = Wait.Until(_TakingHit.Finished);
        if (_FAnim == null) World.Log.Warning($"Fighter '{Name}': no FAnimator in its children; it fights without moving.");
        FighterAnimation.WarnAboutEmptySlots(this,
            (nameof(_IdleClips), _IdleClips), (nameof(_ActionClips), _ActionClips),
            (nameof(_TakingHitClip), _TakingHitClip == null ? null : [_TakingHitClip]),
            (nameof(_WinClips), _WinClips), (nameof(_InjuredClips), _InjuredClips),
            (nameof(_IdleClipForInjuredLayDown), _IdleClipForInjuredLayDown));

        _Fighter.PlayIdle(0.1f);
        CallLater(nameof(CountBonePart), 0.1f);

        FXUIController? hud = FXUIController.Instance;
        if (hud != null)
        {
            (hud.OnLevelOver ??= new EditorEvent()).AddListener(() => OnLevelOver());
            (hud.OnGameOver ??= new EditorEvent()).AddListener(() => OnGameOver());
        }
    }

    /// <summary>Registers a part; parts above layer 1 are also kept apart, as they go first.</summary>
    public void AddBoneParts(EnemyBonePart _enemyBonePart)
    {
        if (_enemyBonePart == null || _EnemyBoneParts.Contains(_enemyBonePart)) return;
        _EnemyBoneParts.Add(_enemyBonePart);
        if (_enemyBonePart._ItemLayerNumber > 1) _UpperEnemyBoneParts.Add(_enemyBonePart);
    }

    private void CountBonePart()
    {
        _TotalBoneParts = _CurrentPartsCount = _EnemyBoneParts.Count;
        _EachBonePartWeight = _TotalBoneParts > 0 ? 1f / _TotalBoneParts : 0f;
        if (_TotalBoneParts == 0)
            World.Log.Warning($"Enemy '{Name}': no detachable parts; the first hit it takes wins the level.");
    }

    /// <summary>
    /// An exchange: true, the player's attack lands and the enemy takes the hit; false, the enemy strikes. Exchanges
    /// may overlap; once the level has ended there are none.
    /// </summary>
    public void PlayFight(bool _isTakingHit)
    {
        if (FighterAnimation.LevelEnded) return;
        _PlayFightAnimRoutine = StartRoutine(_isTakingHit ? TakeHit() : Strike());
    }

    private IEnumerator TakeHit()
    {
        _TakingHit.Play(_TakingHitClip, 1f);
        yield return _TakingHitEnded;
        DetouchBoneItem();
        yield return Quarter;
    }

    private IEnumerator Strike()
    {
        _Attack.Play(_Fighter.Pick(_ActionClips), 2f);
        yield return _AttackEnded;
        yield return Quarter;
    }

    private void DetouchBoneItem()
    {
        FXUIController? hud = FXUIController.Instance;
        if (hud == null || hud.IsLevelOver || hud.IsGameOver) return;
        if (_CurrentPartsCount == 0)
        {
            hud.DeclareLevelOver();
            return;
        }

        int n = Math.Min(_CurrentPartsCount, MaxPartsPerHit);
        int knocked = 0;
        Rand random = World.Random;
        for (int i = 0; i < n; i++)
        {
            List<EnemyBonePart> from = _UpperEnemyBoneParts.Count > 0 ? _UpperEnemyBoneParts : _EnemyBoneParts;
            if (from.Count == 0) break;
            EnemyBonePart part = from[random.Range(0, from.Count)];
            _UpperEnemyBoneParts.Remove(part);
            _EnemyBoneParts.Remove(part);
            if (!part.IsDestroyed) part.ManageDetouchPartByHit();
            _CurrentPartsCount--;
            knocked++;
        }

        hud.ManageEnmHBar(-(_EachBonePartWeight * knocked));
        if (hud.EnemyCurrentHealth < WinBelowHealth) hud.DeclareLevelOver();
    }

    private void OnLevelOver()
    {
        StopRoutine(_PlayFightAnimRoutine);
        StopAllRoutines();
        MotionClip? fall = _Fighter.Pick(_InjuredClips);
        _Fighter.Play(fall, 0.2f, loop: false);
        CallLater(nameof(PlayDeathIdleLoopAnimation), FighterAnimation.LayDownAfter(fall));
    }

    private void OnGameOver()
    {
        FXUIController? hud = FXUIController.Instance;
        if (hud != null && hud.IsFallenPlayer) return;
        StopRoutine(_PlayFightAnimRoutine);
        _Fighter.PlayRandom(_WinClips, 0.2f, loop: true);
    }

    private void PlayDeathIdleLoopAnimation()
    {
        if (_IdleClipForInjuredLayDown.Count > 0) _Fighter.Play(_IdleClipForInjuredLayDown[0], FighterAnimation.LayDownFade, loop: true);
    }
}
