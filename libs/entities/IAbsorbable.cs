using GearRun.Engine;

namespace GearRun.Libs.Entities;

/// <summary>The side of a pickup that takes the pickable in.</summary>
public interface IAbsorbable
{
    /// <summary>Where pickables travel to.</summary>
    Transform? AbsorberTransform { get; }

    OrbEntity Entity { get; }

    void OnAddStats(List<PickableStat?>? stats, IPickable pickable);
}
