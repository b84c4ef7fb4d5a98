namespace GearRun.Engine;

/// <summary>
/// A renderer's <see cref="Renderer.VisibilityChanged"/>: listening to it watches the renderer, so the frame's pass
/// keeps its visibility while anyone listens (see <see cref="Renderer.IsVisible"/>).
/// </summary>
public sealed class VisibilityEvent : ListenerList<Action<bool>>
{
    private readonly Renderer _renderer;

    internal VisibilityEvent(Renderer renderer) => _renderer = renderer;

    internal void Invoke(bool visible)
    {
        Action<bool>[] listeners = Snapshot;
        for (int i = 0; i < listeners.Length; i++) listeners[i](visible);
    }

    private protected override void ListenersChanged() => _renderer.Heard(ListenerCount > 0);
}
