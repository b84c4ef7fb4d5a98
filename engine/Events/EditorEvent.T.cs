namespace GearRun.Engine;

/// <summary>An <see cref="EditorEvent"/> that hands one value to its listeners.</summary>
public sealed class EditorEvent<T> : ListenerList<Action<T>>
{
    public void Invoke(T value)
    {
        Action<T>[] listeners = Snapshot;
        for (int i = 0; i < listeners.Length; i++) listeners[i](value);
    }
}
