/*
 * Sides as separate bits, so a list can combine them.
 */
namespace GearRun.Engine.Tests.Content;

[Flags]
public enum Sides
{
    None = 0,
    Front = 1,
    Back = 2,
    Top = 4,
}
