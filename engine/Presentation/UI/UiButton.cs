namespace GearRun.Engine;

/// <summary>
/// Makes its widget's rect clickable: a press that starts on the button and is released over it clicks it. Outside
/// any <see cref="UiLayer"/> the press is not taken away from the game, which sees it as an ordinary pointer press,
/// as on a phone; inside one, the layer keeps it. Only the top-most button under the pointer takes a press.
/// </summary>
public sealed class UiButton : Behaviour
{
    private UiRect? _rect;

    public bool Interactable = true;

    public EditorEvent Clicked { get; } = new();

    /// <summary>A press began on this button and has not been released yet.</summary>
    public bool IsPressed { get; internal set; }

    public UiRect Rect => _rect ??= GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    protected internal override void OnCreate() => _ = Rect;

    protected internal override void OnEnable() => World.GetSystem<PresentationSystem>().Add(this);

    protected internal override void OnDisable()
    {
        World.GetSystem<PresentationSystem>().Remove(this);
        IsPressed = false;
    }
}
