namespace GearRun.Engine;

/// <summary>
/// The chained settings of every tween and sequence (<c>Tween.Move(t, p, 1f).WithId(7).WithLoops(-1)</c>). Each
/// returns the tween it was called on, with its own type. Set them before the tween starts.
/// </summary>
public static class TweenSettings
{
    /// <summary>Any object, compared by equality: a number, a name, the component that owns the motion.</summary>
    public static T WithId<T>(this T tween, object? id) where T : Tween
    {
        tween.IdValue = id;
        return tween;
    }

    /// <summary>What <see cref="Tween.KillTarget"/> matches; a transform, component or scene object here also
    /// stops the tween quietly once it is destroyed.</summary>
    public static T WithTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.TargetValue = target;
        return tween;
    }

    /// <summary>Seconds to wait before the start value is taken; once, not on every loop.</summary>
    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        EnsureNotPlaced(tween);
        tween.DelayValue = seconds > 0f ? seconds : 0f;
        return tween;
    }

    /// <summary>How many times to play; -1 (or any negative count) plays without end, 0 counts as once.</summary>
    public static T WithLoops<T>(this T tween, int count, LoopMode mode = LoopMode.Restart) where T : Tween
    {
        if (mode == LoopMode.BackAndForth && tween is TweenSequence)
            throw new NotSupportedException("Sequences only loop by restarting.");
        EnsureNotPlaced(tween);
        tween.LoopCount = count < 0 ? -1 : Math.Max(1, count);
        tween.Mode = mode;
        return tween;
    }

    /// <summary>Called once when the tween finishes (also when killed with completion), not when killed plainly.
    /// Replaces an earlier one.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteAction = callback;
        return tween;
    }

    /// <summary>Called after every step in which the tween changed its value. Replaces an earlier one.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateAction = callback;
        return tween;
    }

    /// <summary>Plays on unscaled time, so a time scale of 0 does not stop it (pause menus, HUD).</summary>
    public static T Unscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    // A sequence lays its timeline out when a tween is placed; later timing changes would not fit that layout.
    private static void EnsureNotPlaced(Tween tween)
    {
        if (tween.Parent != null) throw new InvalidOperationException("Set a tween's delay and loops before placing it in a sequence.");
    }
}
