using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// A tween of one value (float, vector or rotation) from wherever it is when the tween starts to a fixed end value.
/// Rotations take the shortest way. Eases default to <see cref="Tween.DefaultEase"/> (out-quad).
/// </summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private static readonly Func<T, T, float, T> Interpolate = MakeInterpolate();

    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    // Read when the tween is made: the type's first read builds the shared function, and that allocation belongs to
    // the frame that makes a tween, not to some later frame that happens to be the first to interpolate.
    private readonly Func<T, T, float, T> _interpolate = Interpolate;
    private readonly T _to;
    private readonly float _duration;
    private T _from;

    internal ValueTween(Func<T> getter, Action<T> setter, T to, float duration)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
        _duration = duration > 0f ? duration : 0f;
    }

    public override float Duration => _duration;

    public Ease Ease { get; private set; } = DefaultEase;

    /// <summary>The value the tween started from; meaningful once it has started.</summary>
    public T StartValue => _from;

    public T EndValue => _to;

    public ValueTween<T> WithEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    private protected override void Begin() => _from = _getter();

    private protected override void Render(float loopTime, int loop)
    {
        float p = _duration > 0f ? loopTime / _duration : 1f;
        if (Mode == LoopMode.BackAndForth && (loop & 1) == 1) p = 1f - p;
        float eased = Easing.Evaluate(Ease, p);
        // The ends are set exactly: a lerp at 1 can miss the end value by a rounding error.
        _setter(eased == 1f ? _to : eased == 0f ? _from : _interpolate(_from, _to, eased));
    }

    private static Func<T, T, float, T> MakeInterpolate()
    {
        // Unclamped, so back and elastic eases overshoot as they should.
        if (typeof(T) == typeof(float)) return (Func<T, T, float, T>)(object)new Func<float, float, float, float>(static (a, b, t) => a + (b - a) * t);
        if (typeof(T) == typeof(Vector3)) return (Func<T, T, float, T>)(object)new Func<Vector3, Vector3, float, Vector3>(static (a, b, t) => a + (b - a) * t);
        if (typeof(T) == typeof(Vector2)) return (Func<T, T, float, T>)(object)new Func<Vector2, Vector2, float, Vector2>(static (a, b, t) => a + (b - a) * t);
        if (typeof(T) == typeof(Quaternion)) return (Func<T, T, float, T>)(object)new Func<Quaternion, Quaternion, float, Quaternion>(static (a, b, t) => Quaternion.Slerp(a, b, t));
        throw new NotSupportedException($"Tweens of {typeof(T).Name} are not supported.");
    }
}
