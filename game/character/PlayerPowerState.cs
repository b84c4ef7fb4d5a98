/*
 * Ranks power in three ascending steps; an unassigned field reads Low.
 */
namespace GearRun.Game.Character;

public enum PlayerPowerState
{
    Low = 0,
    Mid = 1,
    High = 2,
}
