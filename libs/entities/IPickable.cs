using GearRun.Engine;

namespace GearRun.Libs.Entities;

/// <summary>The side of a pickup that is taken.</summary>
public interface IPickable
{
    OrbEntity Entity { get; }

    Transform? PickableTransform { get; }

    bool CanPickMultipleTime { get; }

    bool Collected { get; }

    int CollectionTime { get; }
}
