using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace GearRun.Engine;

/// <summary>
/// Delayed calls of a behaviour's parameterless method by name, due after seconds of game time. The name is resolved
/// once per type and method; a name that does not resolve is a designer or coding mistake, logged, never a crash.
/// </summary>
internal sealed class DelayedCallScheduler
{
    /// <summary>
    /// Shared by all worlds; a failed lookup is cached as null too, so a bad name is searched for
    /// once but logged on each attempt.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly World _world;
    private readonly List<Entry> _entries = new(32);
    private readonly List<Entry> _due = new(32);

    public DelayedCallScheduler(World world) => _world = world;

    /// <summary>Calls waiting to be due.</summary>
    public int Count => _entries.Count;

    /// <summary>Calls scheduled since the world began.</summary>
    public long ScheduledCount { get; private set; }

    public void Schedule(Behaviour host, string methodName, float seconds)
    {
        ScheduledCount++;
        MethodInfo? method = Methods.GetOrAdd((host.GetType(), methodName), static key => Resolve(key.Item1, key.Item2));
        if (method == null)
        {
            _world.Log.Error($"Delayed call: {host.GetType().Name} has no parameterless method named '{methodName}'.");
            return;
        }
        // Negative delays count as 0: at time 10, both -2 and 0 give a due time of 10.
        double due = _world.Time.TimeSinceStartPrecise + Math.Max(0f, seconds);
        _entries.Add(new Entry(host, methodName, method, due));
    }

    /// <summary>
    /// A null name drops all of the host's waiting calls.
    /// </summary>
    public void Cancel(Behaviour host, string? methodName)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Entry e = _entries[i];
            if (e.Host == host && (methodName == null || e.Name == methodName)) _entries.RemoveAt(i);
        }
    }

    public bool IsPending(Behaviour host, string methodName)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Host == host && _entries[i].Name == methodName) return true;
        return false;
    }

    /// <summary>
    /// Calls run in the order they were scheduled, not by due time: if A (due 2.0) was queued
    /// before B (due 1.5), a pass at 2.1 runs A first. Collecting before invoking lets a called
    /// method schedule or cancel freely; what it schedules waits for the next pass, even with zero
    /// delay.
    /// </summary>
    public void RunDue()
    {
        if (_entries.Count == 0) return;
        double now = _world.Time.TimeSinceStartPrecise;
        _due.Clear();
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Due > now) continue;
            _due.Add(_entries[i]);
            _entries.RemoveAt(i);
        }
        // Oldest first: the list was walked backwards.
        for (int i = _due.Count - 1; i >= 0; i--)
        {
            Entry e = _due[i];
            // An earlier call in this pass may have destroyed the host.
            if (e.Host.IsDestroyed) continue;
            try
            {
                e.Method.Invoke(e.Host, null);
            }
            catch (TargetInvocationException tie) when (!_world.RethrowExceptions)
            {
                _world.ReportException(e.Host, tie.InnerException ?? tie);
            }
            catch (TargetInvocationException tie) when (tie.InnerException != null)
            {
                // Rethrows the method's own exception with its stack trace kept, instead of the
                // reflection wrapper.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
            }
        }
        _due.Clear();
    }

    // Every base type of a behaviour is a component, whose methods the build keeps.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = KeptMembers.Whole)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptMembers.Whole)]
    private static MethodInfo? Resolve(Type type, string name)
    {
        for (Type? t = type; t != null; t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    private readonly record struct Entry(Behaviour Host, string Name, MethodInfo Method, double Due);
}
