namespace GearRun.Engine;

/// <summary>
/// The listener bookkeeping every editor event shares. Listeners run in the order they were added; one added or
/// removed while the event runs takes effect from the next invocation, because invocation walks a snapshot.
/// </summary>
public abstract class ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(TDelegate listener)
    {
        _listeners = [.. _listeners, listener];
        ListenersChanged();
    }

    public void RemoveListener(TDelegate listener)
    {
        int index = Array.IndexOf(_listeners, listener);
        if (index < 0) return;
        _listeners = [.. _listeners[..index], .. _listeners[(index + 1)..]];
        ListenersChanged();
    }

    public void RemoveAllListeners()
    {
        _listeners = [];
        ListenersChanged();
    }

    protected TDelegate[] Snapshot => _listeners;

    /// <summary>After a listener came or went: for an event whose owner does work only while someone listens.</summary>
    private protected virtual void ListenersChanged() { }
}
