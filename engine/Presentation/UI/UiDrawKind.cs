namespace GearRun.Engine;

public enum UiDrawKind
{
    /// <summary>A coloured quad, plain or with a sprite.</summary>
    Image = 0,

    /// <summary>A label: text runs laid out inside the quad.</summary>
    Text = 1,
}
