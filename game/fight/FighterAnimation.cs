using System.Text;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Libs.Animation;

namespace GearRun.Game.Fight;

/// <summary>
/// How a fighter of the level end shows its clips, the same for the player and the enemy. Loops are a random entry
/// of a designer list; a list with nothing in it, or an empty entry, plays nothing and the fighter keeps its pose.
/// One-shots (attacks, hit reactions) are <see cref="FightMove"/>s: they restart from their first frame when the same
/// clip is already showing, and they end — at the clip's end, or at once when there is no clip — so an exchange
/// never waits for a completion that cannot come.
/// </summary>
internal sealed class FighterAnimation
{
    private readonly Behaviour _owner;
    private readonly List<MotionClip?> _idleClips;

    public FighterAnimation(Behaviour owner, FAnimator? animator, List<MotionClip?> idleClips)
    {
        _owner = owner;
        Animator = animator;
        _idleClips = idleClips;
    }

    public FAnimator? Animator { get; }

    /// <summary>The level is won or lost: nothing goes back to the fight stance any more.</summary>
    public static bool LevelEnded => FXUIController.Instance is { } hud && (hud.IsLevelOver || hud.IsGameOver);

    public float Now => _owner.World.Time.TimeSinceStart;

    /// <summary>The engine clip the animator shows as its current state; none for a controller state.</summary>
    public MotionClip? CurrentClip => Animator?.CurrentState is { IsClipType: true } state ? state.Clip?.Clip : null;

    /// <summary>The cross-fade from the beaten fall into the lying-down loop.</summary>
    public const float LayDownFade = 0.3f;

    /// <summary>
    /// When the lying-down loop takes over from the beaten fall: as the fall ends, so the fighter stays on the floor
    /// (a one-shot that has ended would hand back to the stance and stand it up again). Two seconds without a clip.
    /// </summary>
    public static float LayDownAfter(MotionClip? fall) => fall == null ? 2f : MathF.Max(0.1f, fall.Length - LayDownFade);

    /// <summary>A random fight-stance idle, looping.</summary>
    public void PlayIdle(float fade) => PlayRandom(_idleClips, fade, loop: true);

    /// <summary>A random entry of the list; with nothing to pick, nothing changes.</summary>
    public void PlayRandom(List<MotionClip?> clips, float fade, bool loop) => Play(Pick(clips), fade, loop);

    public void Play(MotionClip? clip, float fade, bool loop)
    {
        if (clip == null || Animator == null) return;
        Animator.Play(clip, fade, null, loop, 1f);
    }

    /// <summary>Each entry that is set has the same chance; empty entries are never picked.</summary>
    public MotionClip? Pick(List<MotionClip?> clips)
    {
        int set = 0;
        for (int i = 0; i < clips.Count; i++)
            if (clips[i] != null) set++;
        if (set == 0) return null;
        int k = _owner.World.Random.Range(0, set);
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i] == null) continue;
            if (k-- == 0) return clips[i];
        }
        return null;
    }

    /// <summary>
    /// One warning naming the fighter and its clip slots that hold nothing, so a designer sees at once why a fighter
    /// stands still; the fight itself goes on without them.
    /// </summary>
    public static void WarnAboutEmptySlots(Behaviour fighter, params (string Name, List<MotionClip?>? Clips)[] slots)
    {
        StringBuilder? empty = null;
        foreach ((string name, List<MotionClip?>? clips) in slots)
        {
            if (clips != null && HasAny(clips)) continue;
            (empty ??= new StringBuilder()).Append(empty.Length == 0 ? "" : ", ").Append(name);
        }
        if (empty != null)
            fighter.World.Log.Warning($"Fighter '{fighter.Name}': no clip in {empty}; it keeps its pose there and the fight goes on.");
    }

    private static bool HasAny(List<MotionClip?> clips)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i] != null) return true;
        return false;
    }
}
