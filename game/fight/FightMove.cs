using GearRun.Engine;
using GearRun.Libs.Animation;

namespace GearRun.Game.Fight;

/// <summary>
/// One kind of one-shot a fighter shows in an exchange — its attacks, or its reaction to a hit — and whether one is
/// showing. When the latest play ends the fighter returns to a fight-stance idle, unless the level has ended or
/// another clip has taken over meanwhile. An earlier play cut short by a later one does not end the move.
/// </summary>
internal sealed class FightMove
{
    // Beyond the clip's own length: a play whose end is never reported still ends the move.
    private const float Slack = 0.5f;

    private readonly FighterAnimation _fighter;
    private readonly OnDoAnything _ended;
    private MotionClip? _clip;
    private int _plays;
    private float _deadline;

    public FightMove(FighterAnimation fighter)
    {
        _fighter = fighter;
        _ended = Ended;
        Finished = () => !IsPlaying || _fighter.Now >= _deadline;
    }

    public bool IsPlaying { get; private set; }

    /// <summary>True once the move has ended; cached, for a routine's wait.</summary>
    public Func<bool> Finished { get; }

    /// <summary>Shows the clip once at this speed; without a clip (or an animator) the move ends at once.</summary>
    public void Play(MotionClip? clip, float speed)
    {
        FAnimator? animator = _fighter.Animator;
        if (clip == null || animator == null || speed <= 0f)
        {
            IsPlaying = false;
            return;
        }
        IsPlaying = true;
        _clip = clip;
        _plays++;
        _deadline = _fighter.Now + clip.Length / speed + Slack;
        // The same clip again starts over from its first frame instead of carrying on.
        if (_fighter.CurrentClip == clip) animator.DisableTransition();
        animator.Play(clip, 0.1f, _ended, false, speed);
    }

    private void Ended()
    {
        if (_plays > 0) _plays--;
        if (_plays > 0) return;
        bool wasShowing = _fighter.CurrentClip == _clip;
        IsPlaying = false;
        if (wasShowing && !FighterAnimation.LevelEnded) _fighter.PlayIdle(0.2f);
    }
}
