namespace GearRun.Engine;

/// <summary>
/// A layer of the interface over the game: a press that begins on the top-most open layer's rect belongs to it.
/// Only buttons of that layer (the layer on them or their nearest parent) can take it, and the game does not see
/// it at all (<see cref="InputState.PointerClaimed"/>). A panel stretched over the whole screen makes everything
/// under it deaf while open; a layer on a single button keeps that button's presses from the run beneath.
/// A layer that <see cref="TakesKeys"/> (a panel, a result button) is also worked by keys and pad while it is the
/// top-most such layer open: one of its buttons has the focus, the arrow keys and Tab move it, Enter presses it.
/// </summary>
public sealed class UiLayer : Behaviour
{
    private UiRect? _rect;

    public bool TakesKeys;

    public UiRect Rect => _rect ??= GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    protected internal override void OnCreate() => _ = Rect;

    protected internal override void OnEnable() => World.GetSystem<PresentationSystem>().Add(this);

    protected internal override void OnDisable() => World.GetSystem<PresentationSystem>().Remove(this);
}
