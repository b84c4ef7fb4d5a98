namespace GearRun.Engine;

/// <summary>A coloured rect, plain or showing a sprite, optionally filled only in part (health bars, gauges).</summary>
public sealed class UiImage : UiGraphic
{
    [Setting] private float _fillAmount = 1f;

    public SpriteAsset? Sprite;

    public FillMode Fill = FillMode.None;

    /// <summary>How much of a filled image shows, kept within 0…1 (a value that is not a number counts as 0).</summary>
    public float FillAmount
    {
        get => Clamp(_fillAmount);
        set => _fillAmount = Clamp(value);
    }

    // Content files write the field directly, so reading clamps as well as writing.
    private static float Clamp(float value) => float.IsNaN(value) ? 0f : MathX.Clamp01(value);
}
