using System.Collections;

namespace GearRun.Engine;

/// <summary>
/// Runs the world's frame routines. A routine's first step runs inside the call that starts it; after that it is
/// resumed at the frame step its wait belongs to: physics waits after each physics step, frame, time and
/// predicate waits after the every-frame calls, end-of-frame waits after drawing.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    // Room for a busy level's routines from the start, so the lists do not grow in the frame a few more begin.
    private readonly List<Routine> _running = new(64);
    private readonly List<Routine> _ready = new(64);
    private int _stopped;

    internal RoutineScheduler(World world) => _world = world;

    public int RunningCount => _running.Count - _stopped;

    /// <summary>Routines started since the world began.</summary>
    public long StartedCount { get; private set; }

    internal Routine Start(Behaviour host, IEnumerator body)
    {
        StartedCount++;
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(host, body);
        if (!CanRun(host))
        {
            // A routine on an inactive host would never be resumed; end it at once rather than leak it.
            _world.Log.Warning($"Routine not started: {host} is not active and enabled.");
            routine.MarkStopped();
            return routine;
        }
        _running.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>A routine may start from the creation call on, as long as its host is enabled on an active object.</summary>
    private static bool CanRun(Behaviour host)
        => !host.IsDestroyed && host.IsCreated && host.Enabled && host.SceneObject.ActiveInHierarchy;

    internal void Stop(Routine routine)
    {
        if (!routine.IsRunning) return;
        routine.MarkStopped();
        _stopped++;
    }

    internal void StopAll(Behaviour host)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            Routine r = _running[i];
            if (r.Host == host && r.IsRunning)
            {
                r.MarkStopped();
                _stopped++;
            }
        }
    }

    internal void ResumeFrameWaits()
    {
        Compact();
        int frame = _world.Time.FrameCount;
        double time = _world.Time.TimeSinceStartPrecise;
        double real = _world.Time.RealTimeSinceStartupPrecise;
        _ready.Clear();
        for (int i = 0; i < _running.Count; i++)
        {
            Routine r = _running[i];
            if (!r.IsRunning || r.WaitFrame >= frame) continue;
            bool due = r.WaitKind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => time >= r.WaitUntilValue,
                WaitKind.RealSeconds => real >= r.WaitUntilValue,
                WaitKind.Frames => frame >= r.WaitUntilValue,
                WaitKind.Until => Check(r, expected: true),
                WaitKind.While => Check(r, expected: false),
                WaitKind.Routine => r.WaitRoutine == null || !r.WaitRoutine.IsRunning,
                _ => false,
            };
            if (due) _ready.Add(r);
        }
        ResumeReady();
    }

    internal void ResumePhysicsWaits() => ResumeKind(WaitKind.PhysicsStep);

    internal void ResumeEndOfFrame() => ResumeKind(WaitKind.EndOfFrame);

    private void ResumeKind(WaitKind kind)
    {
        _ready.Clear();
        for (int i = 0; i < _running.Count; i++)
        {
            Routine r = _running[i];
            if (r.IsRunning && r.WaitKind == kind) _ready.Add(r);
        }
        ResumeReady();
    }

    private void ResumeReady()
    {
        // Resumed in the order they were started; one that stops another before its turn wins.
        for (int i = 0; i < _ready.Count; i++)
        {
            Routine r = _ready[i];
            if (r.IsRunning) Advance(r);
        }
        _ready.Clear();
    }

    private bool Check(Routine r, bool expected)
    {
        try
        {
            return r.WaitPredicate!() == expected;
        }
        catch (Exception e) when (!_world.RethrowExceptions)
        {
            _world.ReportException(r.Host, e);
            Stop(r);
            return false;
        }
    }

    /// <summary>Runs the routine until it yields something to wait for, or finishes.</summary>
    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            bool moved;
            try
            {
                moved = r.Top.MoveNext();
            }
            catch (Exception e) when (!_world.RethrowExceptions)
            {
                _world.ReportException(r.Host, e);
                Stop(r);
                return;
            }
            catch
            {
                Stop(r);
                throw;
            }
            if (!r.IsRunning) return; // stopped itself, or its host went away, during the step

            if (!moved)
            {
                r.Pop();
                if (r.Depth == 0)
                {
                    r.MarkCompleted();
                    _stopped++;
                    ResumeWaitersOf(r);
                    return;
                }
                continue; // the parent goes on at once
            }

            object? yielded = r.Top.Current;
            if (yielded is IEnumerator child)
            {
                r.Push(child);
                continue;
            }
            if (yielded is Routine done && done.IsCompleted) continue; // nothing left to wait for
            SetWait(r, yielded);
            return;
        }
    }

    /// <summary>
    /// A routine waiting for another goes on in the step in which that one finishes, so a chain of
    /// "start and wait until it ends" does not lose a frame at every link.
    /// </summary>
    private void ResumeWaitersOf(Routine finished)
    {
        // By index: a resumed waiter may start routines, which only append.
        for (int i = 0; i < _running.Count; i++)
        {
            Routine w = _running[i];
            if (w.IsRunning && w.WaitKind == WaitKind.Routine && w.WaitRoutine == finished) Advance(w);
        }
    }

    private void SetWait(Routine r, object? yielded)
    {
        GameTime time = _world.Time;
        r.WaitFrame = time.FrameCount;
        r.WaitPredicate = null;
        r.WaitRoutine = null;
        switch (yielded)
        {
            case null:
                r.WaitKind = WaitKind.NextFrame;
                break;
            case Wait w:
                r.WaitKind = w.Kind;
                r.WaitPredicate = w.Predicate;
                r.WaitUntilValue = w.Kind switch
                {
                    WaitKind.Seconds => time.TimeSinceStartPrecise + w.Amount,
                    WaitKind.RealSeconds => time.RealTimeSinceStartupPrecise + w.Amount,
                    WaitKind.Frames => time.FrameCount + w.Amount,
                    _ => 0,
                };
                break;
            case Routine other:
                r.WaitKind = WaitKind.Routine;
                r.WaitRoutine = other;
                break;
            default:
                // Anything else (a number, a stray object) waits one frame, so a slip never spins a frame.
                r.WaitKind = WaitKind.NextFrame;
                break;
        }
    }

    private void Compact()
    {
        if (_stopped == 0) return;
        // In place, keeping the order they were started in.
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].IsRunning) _running[kept++] = _running[i];
        _running.RemoveRange(kept, _running.Count - kept);
        _stopped = 0;
    }
}
