namespace GearRun.Engine;

/// <summary>A list of callbacks a designer or code hangs on a component; game code holds these in nullable fields.</summary>
public sealed class EditorEvent : ListenerList<Action>
{
    public void Invoke()
    {
        Action[] listeners = Snapshot;
        for (int i = 0; i < listeners.Length; i++) listeners[i]();
    }
}
