namespace GearRun.Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline and played as one tween: <see cref="Append"/> places after
/// everything so far, <see cref="Join"/> alongside the last placed one, <see cref="Insert"/> at a given time. A
/// placed tween's own delay counts as part of its slot, so it is waited again on every loop of the sequence.
/// Sequences are built before they start playing; the tweens placed in them belong to them from then on (their
/// ids, time settings and their place in the tween system no longer count — kill the sequence instead).
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<Tween> _children = new();
    private float _duration;
    private float _lastStart;

    internal TweenSequence()
    {
    }

    public override float Duration => _duration;

    public int Count => _children.Count;

    public TweenSequence Append(Tween tween) => Place(tween, _duration);

    /// <summary>Plays <paramref name="tween"/> from the same moment as the tween placed last.</summary>
    public TweenSequence Join(Tween tween) => Place(tween, _lastStart);

    public TweenSequence Insert(float at, Tween tween) => Place(tween, at);

    /// <summary>A pause at the end of the timeline.</summary>
    public TweenSequence AppendPause(float seconds)
    {
        EnsureBuilding();
        if (seconds > 0f) _duration += seconds;
        return this;
    }

    public TweenSequence AppendCall(Action callback) => Place(new CallbackTween(callback), _duration);

    public TweenSequence InsertCall(float at, Action callback) => Place(new CallbackTween(callback), at);

    internal override bool IsTargetGone
    {
        get
        {
            if (IsGone(TargetValue)) return true;
            for (int i = 0; i < _children.Count; i++)
                if (_children[i].IsTargetGone) return true;
            return false;
        }
    }

    private TweenSequence Place(Tween tween, float at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureBuilding();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot hold itself.", nameof(tween));
        if (tween.Parent != null) throw new ArgumentException("That tween is already placed in a sequence.", nameof(tween));
        if (!tween.IsAlive || tween.HasStarted) throw new ArgumentException("Only tweens that have not started yet can be placed in a sequence.", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("A tween that loops without end would never let the sequence go on.", nameof(tween));
        if (at < 0f) at = 0f;

        tween.Parent = this;
        tween.StartInParent = at;
        _lastStart = at;
        _duration = MathF.Max(_duration, at + tween.TotalDuration);

        // Kept in order of start time (placement order among equals), so a tween that starts when an earlier one on
        // the same value ends takes its start value after that one has landed, even within one long frame.
        int index = _children.Count;
        while (index > 0 && _children[index - 1].StartInParent > at) index--;
        _children.Insert(index, tween);
        return this;
    }

    private void EnsureBuilding()
    {
        if (HasStarted || !IsAlive) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private protected override void Begin() { }

    private protected override void Render(float loopTime, int loop)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            Tween child = _children[i];
            float local = loopTime - child.StartInParent;
            if (local < 0f) break;
            if (!child.IsAlive) continue;
            child.Seek(local);
            if (IsKilled) return;
        }
    }

    private protected override void OnLoopRestart()
    {
        for (int i = 0; i < _children.Count; i++)
            if (!_children[i].IsKilled) _children[i].Rewind();
    }
}
