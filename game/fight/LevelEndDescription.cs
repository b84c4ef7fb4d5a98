using GearRun.Engine;

namespace GearRun.Game.Fight;

/// <summary>Where the level end puts the player's character for the fight.</summary>
[Storable]
public sealed class LevelEndDescription
{
    [Setting] private Transform? _TargetTransform;

    public LevelEndDescription()
    {
    }

    public LevelEndDescription(Transform? target) => _TargetTransform = target;

    public Transform? TargetTransform => _TargetTransform;
}
