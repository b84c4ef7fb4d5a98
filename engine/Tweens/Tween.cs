using System.Numerics;

namespace GearRun.Engine;

/// <summary>
/// Something that plays over time on the frame's tween step: a value tween (<see cref="ValueTween{T}"/>) or a
/// <see cref="TweenSequence"/>. The static methods start tweens on the target's world (or <see cref="World.Current"/>)
/// and kill them by id or target; settings are chained with the methods of <see cref="TweenSettings"/>.
/// <para>
/// Timing: a tween runs on game time unless made <c>Unscaled()</c>. Its delay is waited once, before the first loop.
/// It takes its start value when its delay has passed, not when it is made, so a tween made right after killing
/// another one carries on from wherever the first one left the value. Loops restart from that same start value.
/// A tween whose target's scene object is destroyed stops without completing.
/// </para>
/// <para>The default ease of value tweens is <see cref="Ease.OutQuad"/> (<see cref="DefaultEase"/>).</para>
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of every value tween not given one: out-quad, a quick start that settles softly.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // A float sum of frame deltas lands a hair short of a round duration; this keeps a 1 s tween at 60 frames a
    // second finishing on frame 60 rather than 61.
    private const double EndTolerance = 1e-5;

    private double _elapsed;
    private bool _started;
    private int _loop;
    private bool _finished;
    private bool _killed;

    internal object? IdValue;
    internal object? TargetValue;
    internal float DelayValue;
    internal int LoopCount = 1;
    internal LoopMode Mode;
    internal bool IsUnscaled;
    internal Action? CompleteAction;
    internal Action? UpdateAction;

    /// <summary>The sequence this tween was placed in; such a tween is played by the sequence, not by the system.</summary>
    internal TweenSequence? Parent;

    /// <summary>When this tween starts within its sequence's loop, in seconds.</summary>
    internal float StartInParent;

    public object? Id => IdValue;

    /// <summary>What this tween animates (a transform for the transform tweens); killed through <see cref="KillTarget"/>.</summary>
    public object? Target => TargetValue;

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public abstract float Duration { get; }

    public float Delay => DelayValue;

    /// <summary>Number of loops; -1 plays without end.</summary>
    public int Loops => LoopCount;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float TotalDuration => LoopCount < 0 ? float.PositiveInfinity : DelayValue + Duration * LoopCount;

    /// <summary>Neither finished nor killed.</summary>
    public bool IsAlive => !_finished && !_killed;

    public bool IsComplete => _finished;

    /// <summary>The start value has been taken: the delay is over.</summary>
    public bool HasStarted => _started;

    internal bool IsKilled => _killed;

    /// <summary>Whether this tween should stop quietly: its target's scene object is gone.</summary>
    internal virtual bool IsTargetGone => IsGone(TargetValue);

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value (the end of the
    /// current loop for endless loops) and runs its completion callback; without, the value stays where it is.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsAlive) return;
        if (complete)
        {
            if (LoopCount < 0) LoopCount = _loop + 1;
            Seek(DelayValue + (double)Duration * LoopCount);
        }
        _killed = true;
    }

    public override string ToString() => IdValue == null ? GetType().Name : $"{GetType().Name} {IdValue}";

    // ---- playing ---------------------------------------------------------------------------------------------

    /// <summary>Takes the start value; called once, when the delay has passed.</summary>
    private protected abstract void Begin();

    /// <summary>Shows the state at <paramref name="loopTime"/> seconds into loop number <paramref name="loop"/>.</summary>
    private protected abstract void Render(float loopTime, int loop);

    /// <summary>Called between two loops, before the next one is rendered.</summary>
    private protected virtual void OnLoopRestart() { }

    internal void Advance(float delta)
    {
        _elapsed += delta;
        Seek(_elapsed);
    }

    /// <summary>
    /// Plays forward to <paramref name="time"/> seconds after the tween was started (delay included). Every loop
    /// passed on the way is played to its end, so a long frame never skips a loop's end or a sequence's callback.
    /// </summary>
    internal void Seek(double time)
    {
        if (!IsAlive || time < DelayValue) return;
        if (!_started)
        {
            _started = true;
            Begin();
            if (_killed) return;
        }

        double active = time - DelayValue;
        float duration = Duration;
        bool done = LoopCount >= 0 && active >= (double)duration * LoopCount - EndTolerance;
        int loop;
        float loopTime;
        if (done)
        {
            loop = LoopCount - 1;
            loopTime = duration;
        }
        else if (duration <= 0f)
        {
            loop = _loop;
            loopTime = 0f;
        }
        else
        {
            loop = (int)Math.Min(active / duration, int.MaxValue);
            loopTime = (float)(active - (double)loop * duration);
            // A frame that lands exactly on a loop's end shows that end; the next loop begins after it.
            if (loop > _loop && loopTime <= 0f)
            {
                loop--;
                loopTime = duration;
            }
        }

        while (_loop < loop)
        {
            Render(duration, _loop);
            if (_killed) return;
            _loop++;
            OnLoopRestart();
        }
        Render(loopTime, _loop);
        if (_killed) return;
        UpdateAction?.Invoke();
        if (done && !_killed)
        {
            _finished = true;
            CompleteAction?.Invoke();
        }
    }

    /// <summary>Makes the tween playable again from its first loop; the start value taken before is kept.</summary>
    internal void Rewind()
    {
        _loop = 0;
        _finished = false;
    }

    internal static bool IsGone(object? target) => target switch
    {
        Transform t => t.SceneObject.IsDestroyed,
        Component c => c.IsDestroyed,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    // ---- starting tweens -------------------------------------------------------------------------------------

    /// <summary>Moves the world position.</summary>
    public static ValueTween<Vector3> Move(Transform transform, Vector3 to, float duration)
        => Start(transform, new ValueTween<Vector3>(() => transform.Position, v => transform.Position = v, to, duration));

    public static ValueTween<Vector3> MoveLocal(Transform transform, Vector3 to, float duration)
        => Start(transform, new ValueTween<Vector3>(() => transform.LocalPosition, v => transform.LocalPosition = v, to, duration));

    /// <summary>Moves one axis of the world position and leaves the other two to whatever else moves them.</summary>
    public static ValueTween<float> MoveX(Transform transform, float to, float duration) => MoveAxis(transform, 0, false, to, duration);

    public static ValueTween<float> MoveY(Transform transform, float to, float duration) => MoveAxis(transform, 1, false, to, duration);

    public static ValueTween<float> MoveZ(Transform transform, float to, float duration) => MoveAxis(transform, 2, false, to, duration);

    public static ValueTween<float> MoveLocalX(Transform transform, float to, float duration) => MoveAxis(transform, 0, true, to, duration);

    public static ValueTween<float> MoveLocalY(Transform transform, float to, float duration) => MoveAxis(transform, 1, true, to, duration);

    public static ValueTween<float> MoveLocalZ(Transform transform, float to, float duration) => MoveAxis(transform, 2, true, to, duration);

    /// <summary>Changes the local scale.</summary>
    public static ValueTween<Vector3> Scale(Transform transform, Vector3 to, float duration)
        => Start(transform, new ValueTween<Vector3>(() => transform.LocalScale, v => transform.LocalScale = v, to, duration));

    public static ValueTween<Vector3> Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>Turns the world rotation the shortest way.</summary>
    public static ValueTween<Quaternion> Rotate(Transform transform, Quaternion to, float duration)
        => Start(transform, new ValueTween<Quaternion>(() => transform.Rotation, q => transform.Rotation = q, to, duration));

    /// <summary>Turns the world rotation the shortest way to the rotation of these Euler angles in degrees.</summary>
    public static ValueTween<Quaternion> Rotate(Transform transform, Vector3 eulerDegrees, float duration)
        => Rotate(transform, Rotation.Euler(eulerDegrees), duration);

    public static ValueTween<Quaternion> RotateLocal(Transform transform, Quaternion to, float duration)
        => Start(transform, new ValueTween<Quaternion>(() => transform.LocalRotation, q => transform.LocalRotation = q, to, duration));

    public static ValueTween<Quaternion> RotateLocal(Transform transform, Vector3 eulerDegrees, float duration)
        => RotateLocal(transform, Rotation.Euler(eulerDegrees), duration);

    /// <summary>
    /// Tweens any float through a getter and a setter (image fills, a camera's field of view…) on the current world.
    /// Give it a target with <c>WithTarget</c> so it stops when that object is destroyed.
    /// </summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration)
        => Start(CurrentWorld(), new ValueTween<float>(getter, setter, to, duration));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
        => Start(CurrentWorld(), new ValueTween<Vector2>(getter, setter, to, duration));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
        => Start(CurrentWorld(), new ValueTween<Vector3>(getter, setter, to, duration));

    /// <summary>Tweens any rotation through a getter and a setter, the shortest way.</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration)
        => Start(CurrentWorld(), new ValueTween<Quaternion>(getter, setter, to, duration));

    /// <summary>An empty sequence on the current world; fill it before the next tween step.</summary>
    public static TweenSequence Sequence() => Start(CurrentWorld(), new TweenSequence());

    /// <summary>Kills the tweens with this id on the current world; returns how many.</summary>
    public static int Kill(object id, bool complete = false) => World.Current?.FindSystem<TweenSystem>()?.Kill(id, complete) ?? 0;

    /// <summary>Kills the tweens with this target on the current world; returns how many.</summary>
    public static int KillTarget(object target, bool complete = false)
        => World.Current?.FindSystem<TweenSystem>()?.KillTarget(target, complete) ?? 0;

    /// <summary>Whether a tween with this id is playing or waiting for its delay on the current world.</summary>
    public static bool IsRunning(object id) => World.Current?.FindSystem<TweenSystem>()?.IsRunning(id) ?? false;

    private static ValueTween<float> MoveAxis(Transform transform, int axis, bool local, float to, float duration)
    {
        var tween = new ValueTween<float>(
            () => (local ? transform.LocalPosition : transform.Position)[axis],
            v =>
            {
                Vector3 p = local ? transform.LocalPosition : transform.Position;
                p[axis] = v;
                if (local) transform.LocalPosition = p;
                else transform.Position = p;
            },
            to, duration);
        return Start(transform, tween);
    }

    private static T Start<T>(Transform transform, T tween) where T : Tween
    {
        tween.TargetValue = transform;
        return Start(transform.SceneObject.World, tween);
    }

    private static T Start<T>(World world, T tween) where T : Tween
    {
        world.GetSystem<TweenSystem>().Add(tween);
        return tween;
    }

    private static World CurrentWorld()
        => World.Current ?? throw new InvalidOperationException("No world is running: tweens are started inside a world.");
}
