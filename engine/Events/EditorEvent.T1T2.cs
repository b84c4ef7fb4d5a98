namespace GearRun.Engine;

/// <summary>An <see cref="EditorEvent"/> that hands two values to its listeners.</summary>
public sealed class EditorEvent<T1, T2> : ListenerList<Action<T1, T2>>
{
    public void Invoke(T1 first, T2 second)
    {
        Action<T1, T2>[] listeners = Snapshot;
        for (int i = 0; i < listeners.Length; i++) listeners[i](first, second);
    }
}
