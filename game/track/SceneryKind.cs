using GearRun.Engine;

namespace GearRun.Game.Track;

/// <summary>One kind of thing a <see cref="SceneryScatter"/> puts down: a template, how often, and how large.</summary>
[Storable]
public sealed class SceneryKind
{
    public SceneObject? Template;

    /// <summary>How often it comes up, against the other kinds' weights.</summary>
    public float Weight = 1f;

    public float MinScale = 1f;
    public float MaxScale = 1f;
}
