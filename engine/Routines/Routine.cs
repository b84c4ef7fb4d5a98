using System.Collections;

namespace GearRun.Engine;

/// <summary>
/// A running frame routine. Yield it from another routine to wait until it has finished.
/// Sub-routines yielded as IEnumerators run on the same handle, innermost first.
/// </summary>
public sealed class Routine
{
    private IEnumerator[] _stack = new IEnumerator[4];
    private int _depth;

    internal Routine(Behaviour host, IEnumerator body)
    {
        Host = host;
        _stack[0] = body;
        _depth = 1;
    }

    public Behaviour Host { get; }

    /// <summary>Finished by running out of steps.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>Ended before finishing: stopped, or its host was disabled, deactivated or destroyed.</summary>
    public bool IsStopped { get; private set; }

    public bool IsRunning => !IsCompleted && !IsStopped;

    internal WaitKind WaitKind;
    internal double WaitUntilValue;
    internal int WaitFrame;
    internal Func<bool>? WaitPredicate;
    internal Routine? WaitRoutine;

    internal IEnumerator Top => _stack[_depth - 1];

    internal int Depth => _depth;

    internal void Push(IEnumerator child)
    {
        if (_depth == _stack.Length) Array.Resize(ref _stack, _depth * 2);
        _stack[_depth++] = child;
    }

    internal void Pop() => _stack[--_depth] = null!;

    internal void MarkCompleted()
    {
        IsCompleted = true;
        Clear();
    }

    internal void MarkStopped()
    {
        if (!IsRunning) return;
        IsStopped = true;
        Clear();
    }

    private void Clear()
    {
        while (_depth > 0) Pop();
        WaitPredicate = null;
        WaitRoutine = null;
    }
}
