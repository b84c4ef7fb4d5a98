using System.Collections;
using GearRun.Engine;
using GearRun.Game.Fight;
using GearRun.Game.Levels;
using GearRun.Game.Movement;
using GearRun.Libs.Animation;

namespace GearRun.Game.Character;

/// <summary>
/// Chooses what the player's character looks like it is doing: idling, the run loop of its power state, the
/// look-ahead turn, short gestures that return to the run loop, and the fall. Jumps, paths and the final fight hook
/// in here as those parts of the game arrive.
/// </summary>
public sealed class CharacterAnimationControl : Behaviour
{
    [Setting, ShouldWire("the character stands frozen before the run")] private MotionClip? idleClip;
    [Setting, ShouldWire("the character glides instead of running")] private MotionClip? runClip;
    [Setting] private MotionClip? lookAheadClip;
    [Setting] private MotionClip? pathAnticipationClip;
    [Setting] private MotionClip? pathClip;
    [Setting] private MotionClip? wallPunchClip;
    [Setting] private MotionClip? powerUpClip;
    [Setting] private MotionClip? _PowerUpClip;
    [Setting, ShouldWire("the weak run stops dead")] private MotionClip? _LowPowerClip;
    [Setting, ShouldWire("the normal run stops dead")] private MotionClip? _MidPowerClip;
    [Setting, ShouldWire("the strong run stops dead")] private MotionClip? _HighPowerClip;
    [Setting] private MotionClip? _FallClip;
    /// <summary>A fallen runner that has come down on the land lies in this loop (none: the fall goes on).</summary>
    [Setting] private MotionClip? _FallenClip;

    private PlayerPowerState _PowerState = PlayerPowerState.Low;
    private MotionClip? _CurrentRunClip;
    private MotionClip? lastClip;
    private FAnimator? anim;
    private RunnerCharacterControl? charCon;
    private StrengthUI? _strUi;
    private LevelEndCharacterController? _LvlEndChCon;
    private bool _IsPlayingPunchAnimation;
    private bool _IsPlayingPowerUpAnimation;
    private bool _IsPlayingJumpAnimation;
    private bool _IsPlayingStrongGestureAnim;

    public PlayerPowerState PowerState => _PowerState;
    public MotionClip? CurrentRunClip => _CurrentRunClip;
    public bool IsPlayingPunchAnimation => _IsPlayingPunchAnimation;
    public bool IsPlayingPowerUpAnimation => _IsPlayingPowerUpAnimation;
    public bool IsPlayingJumpAnimation => _IsPlayingJumpAnimation;
    public bool IsPlayingStrongGestureAnim => _IsPlayingStrongGestureAnim;

    public MotionClip? LastClip
    {
        get => lastClip;
        set => lastClip = value;
    }

    protected override void OnCreate()
    {
        _strUi = GetComponent<StrengthUI>();
        _LvlEndChCon = GetComponent<LevelEndCharacterController>();
        _PowerState = PlayerPowerState.Low;
        _CurrentRunClip = _LowPowerClip;

        anim = GetComponentInChildren<FAnimator>();
        if (anim == null) World.Log.Info("There is no FAnimator found in the children");

        charCon = GetComponent<RunnerCharacterControl>() ?? GetComponentInChildren<RunnerCharacterControl>() ?? GetComponentInParent<RunnerCharacterControl>();
        if (charCon == null) World.Log.Error("CharacterAnimationControl needs CharacterControl to work!");

        if (idleClip != null && anim != null)
        {
            // Shown idling at once, without a fade.
            anim.DisableTransition();
            Play(idleClip, 0.1f, loop: true, speed: 1f);
        }
        lastClip = runClip;
        PreloadClips();

        if (charCon != null)
        {
            (charCon.OnStartOrienting ??= new EditorEvent()).AddListener(OnLookAhead);
            (charCon.OnStartRunning ??= new EditorEvent()).AddListener(OnRunStart);
        }
        SubscribeJumpAndPath();
    }

    /// <summary>
    /// Every clip this character may play gets its place in the player now, with the character: played for the first
    /// time mid-run (the path loop at the first path's end), a clip would make its state and graph input then.
    /// </summary>
    private void PreloadClips()
    {
        if (anim == null) return;
        anim.Preload(runClip);
        anim.Preload(lookAheadClip);
        anim.Preload(pathAnticipationClip);
        anim.Preload(pathClip);
        anim.Preload(wallPunchClip);
        anim.Preload(powerUpClip);
        anim.Preload(_PowerUpClip);
        anim.Preload(_LowPowerClip);
        anim.Preload(_MidPowerClip);
        anim.Preload(_HighPowerClip);
        anim.Preload(_FallClip);
        anim.Preload(_FallenClip);
    }

    /// <summary>Power state from the player's health fraction, with the matching run loop.</summary>
    public void ManagePowerState(float _currentPower)
    {
        // In the fight the character keeps the state it arrived with; gear knocked off must not cut to a run loop.
        if (_LvlEndChCon != null && _LvlEndChCon.IsbattleStarted) return;
        FXUIController? hud = FXUIController.Instance;
        PlayerPowerState previous = _PowerState;
        PlayerPowerState earned = PlayerStrength.PowerState(_currentPower);
        if (earned == previous) return;
        if (earned == PlayerPowerState.High)
        {
            _PowerState = PlayerPowerState.High;
            _strUi?.ManagePlrStrTMP("STRONG");
            _CurrentRunClip = _HighPowerClip;
            hud?.PlayRunStateUpFX(Transform);
        }
        else if (earned == PlayerPowerState.Mid)
        {
            _PowerState = PlayerPowerState.Mid;
            _strUi?.ManagePlrStrTMP("NORMAL");
            _CurrentRunClip = _MidPowerClip;
            if (previous == PlayerPowerState.Low) hud?.PlayRunStateUpFX(Transform);
        }
        else
        {
            _PowerState = PlayerPowerState.Low;
            _strUi?.ManagePlrStrTMP("WEAK");
            _CurrentRunClip = _LowPowerClip;
        }

        if (!_IsPlayingJumpAnimation && !_IsPlayingPunchAnimation && !_IsPlayingStrongGestureAnim && CurrentClip != _CurrentRunClip)
            Play(_CurrentRunClip, 0f, loop: true, speed: 1f);
    }

    public void PlayPunchAnimation()
    {
        if (_IsPlayingJumpAnimation || _IsPlayingPowerUpAnimation || _IsPlayingPunchAnimation || LevelEnded) return;
        _IsPlayingPunchAnimation = true;
        Play(wallPunchClip, 0f, loop: false, speed: 2f);
        StartRoutine(ReturnAfter(0.15f, () =>
        {
            Play(_CurrentRunClip, 0.1f, loop: true, speed: 1f);
            _IsPlayingPunchAnimation = false;
        }));
    }

    public void PlayPowerUpAnimation()
    {
        if (_IsPlayingJumpAnimation || _IsPlayingPowerUpAnimation || LevelEnded) return;
        _IsPlayingPowerUpAnimation = true;
        FXUIController.Instance?.PlayCollectFx(0.15f, Transform);
        Play(powerUpClip, 0f, loop: false, speed: 2f);
        StartRoutine(ReturnAfter(0.15f, () =>
        {
            if (!_IsPlayingJumpAnimation && !_IsPlayingPunchAnimation) Play(_CurrentRunClip, 0.15f, loop: true, speed: 1f);
            _IsPlayingPowerUpAnimation = false;
        }));
    }

    public void PlayStrongGestureAnimation()
    {
        if (_IsPlayingJumpAnimation || _IsPlayingPunchAnimation || _IsPlayingStrongGestureAnim || LevelEnded) return;
        _IsPlayingStrongGestureAnim = true;
        FXUIController.Instance?.PlayCollectFx(0f, Transform);
        Play(_PowerUpClip, 0f, loop: false, speed: 2f);
        StartRoutine(ReturnAfter(0.3f, () =>
        {
            if (!_IsPlayingJumpAnimation && !_IsPlayingPunchAnimation && !LevelEnded) Play(_CurrentRunClip, 0.2f, loop: true, speed: 1f);
            _IsPlayingStrongGestureAnim = false;
        }));
    }

    public void PlayFallAnimation() => Play(_FallClip, 0.25f, loop: true, speed: 1f);

    /// <summary>The fall has ended on the ground below the road: the runner lies there.</summary>
    public void PlayFallenAnimation()
    {
        if (_FallenClip != null) Play(_FallenClip, 0.3f, loop: true, speed: 1f);
    }

    private void OnLookAhead()
    {
        if (lookAheadClip != null && anim != null) Play(lookAheadClip, 1.5f, loop: false, speed: 1f);
    }

    private void OnRunStart()
    {
        if (anim != null) Play(runClip, charCon?.IdleToRunStartTime ?? 0.2f, loop: true, speed: 1f);
    }

    // ---- Jumps and paths: the jump loop and landing, the path anticipation and loop, and the way back. ----

    private JumpControl? jumpCon;
    private PathControl? pathCon;

    private void SubscribeJumpAndPath()
    {
        jumpCon = GetComponentInChildren<JumpControl>() ?? GetComponentInParent<JumpControl>();
        pathCon = GetComponentInChildren<PathControl>() ?? GetComponentInParent<PathControl>();
        if (jumpCon != null)
        {
            (jumpCon.OnStartJumpAnimation ??= new EditorEvent<MotionClip?, MotionClip?>()).AddListener(OnJumpStart);
            (jumpCon.OnCompleteJump ??= new EditorEvent<MotionClip?>()).AddListener(OnJumpEnd);
        }
        if (pathCon != null)
        {
            (pathCon.OnStartPath ??= new EditorEvent()).AddListener(OnPathStart);
            (pathCon.OnCompletePath ??= new EditorEvent()).AddListener(OnPathEnd);
        }
    }

    private void OnJumpStart(MotionClip? jumpClip, MotionClip? startJumpClip)
    {
        lastClip = CurrentClip;
        if (_IsPlayingJumpAnimation) return;
        Play(jumpClip, 0.3f, loop: true, speed: 1f);
        _IsPlayingJumpAnimation = true;
    }

    private void OnJumpEnd(MotionClip? endJumpClip)
    {
        if (lastClip != null && anim != null && CurrentClip != lastClip)
        {
            Play(endJumpClip, 0.1f, loop: false, speed: 2f);
            StartRoutine(ReturnAfter(0.7f, () =>
            {
                Play(_CurrentRunClip, 0.3f, loop: true, speed: 1f);
                _IsPlayingJumpAnimation = false;
            }));
            return;
        }
        // Nothing to come back from: the flag must not stay set, or every later gesture would be refused.
        _IsPlayingJumpAnimation = false;
    }

    private void OnPathStart()
    {
        MotionClip? current = CurrentClip;
        if (jumpCon?.JumpDesc?.JumpClip is { } jumpClip && anim != null && current != jumpClip) lastClip = current;
        if (anim == null) return;
        if (pathAnticipationClip != null)
        {
            // The loop follows the anticipation only while the path still runs; after it, the way back has been played.
            anim.Play(pathAnticipationClip, 0.3f, () =>
            {
                if (pathClip != null && pathCon is { IsMoving: true }) Play(pathClip, 0.3f, loop: true, speed: 1f);
            }, false, 1f);
        }
        else if (pathClip != null)
        {
            Play(pathClip, 0.3f, loop: true, speed: 1f);
        }
    }

    private void OnPathEnd()
    {
        if (lastClip != null && anim != null) Play(lastClip, 0.3f, loop: true, speed: 1f);
    }

    // ---- end of jumps and paths ----

    private static bool LevelEnded => FXUIController.Instance is { } hud && (hud.IsGameOver || hud.IsLevelOver);

    /// <summary>The engine clip of the player's current state; none for a controller state.</summary>
    private MotionClip? CurrentClip => anim?.CurrentState is { IsClipType: true } state ? state.Clip?.Clip : null;

    private void Play(MotionClip? clip, float fade, bool loop, float speed) => anim?.Play(clip, fade, null, loop, speed);

    private static IEnumerator ReturnAfter(float seconds, Action back)
    {
        yield return Wait.Seconds(seconds);
        back();
    }
}
