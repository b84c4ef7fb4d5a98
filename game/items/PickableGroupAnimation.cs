using GearRun.Engine;

namespace GearRun.Game.Items;

/// <summary>Marks a group of lying items that move together; it does nothing itself, the members' motions do.</summary>
public sealed class PickableGroupAnimation : Behaviour
{
}
