using GearRun.Engine;

namespace GearRun.Libs.AI;

/// <summary>A point along a route for breadcrumb actors; it needs a collider on an interest-point layer to be found.</summary>
public class Crumb : Component
{
    /// <summary>Chance, 0 to 1, that a passing actor takes this crumb when it finds it in its sweep.</summary>
    [Setting] internal float ai_probability;

    /// <summary>True when a uniform draw in 0…1 is at most <c>ai_probability</c>.</summary>
    public virtual bool ChooseCrumb() => World.Random.Value <= ai_probability;
}
