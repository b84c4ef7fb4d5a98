using System.Collections;

namespace GearRun.Engine;

/// <summary>
/// A component with an enabled flag and the frame calls. Override only what you need: the world notices which
/// frame calls a type overrides and keeps types without them out of its per-frame lists.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool IsEnabledCalled;
    internal bool IsStarted;
    internal bool StartQueued;
    internal BehaviourInfo? Info;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (OwnerOrNull is { } owner && !IsDestroyedFlag) owner.World.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>True when enabled, on an object active in the hierarchy, and its enable call has run.</summary>
    public bool IsActiveAndEnabled => IsEnabledCalled;

    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedStep() { }

    /// <summary>Physics messages, sent after the physics step that found them, to every enabled behaviour on the
    /// collider's object and on its rigid body's object.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerLeave(Collider other) { }
    protected internal virtual void OnContactBegin(Contact contact) { }
    protected internal virtual void OnContactPersist(Contact contact) { }
    protected internal virtual void OnContactEnd(Contact contact) { }

    /// <summary>Starts a frame routine on this behaviour. Its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) World.Routines.Stop(routine);
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the parameterless method of this behaviour with that name after so many seconds of game time.</summary>
    public void CallLater(string methodName, float seconds) => World.DelayedCalls.Schedule(this, methodName, seconds);

    public void CancelCallLater(string methodName) => World.DelayedCalls.Cancel(this, methodName);

    public void CancelAllCallLater() => World.DelayedCalls.Cancel(this, null);

    public bool IsCallLaterPending(string methodName) => World.DelayedCalls.IsPending(this, methodName);
}
