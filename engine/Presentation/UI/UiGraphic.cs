namespace GearRun.Engine;

/// <summary>A widget that draws something in its rect: an image or a label. It shows while enabled on an active object.</summary>
public abstract class UiGraphic : Behaviour
{
    private UiRect? _rect;

    public Colour Colour = Colour.White;

    public UiRect Rect => _rect ??= GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    protected internal override void OnCreate() => _ = Rect;
}
