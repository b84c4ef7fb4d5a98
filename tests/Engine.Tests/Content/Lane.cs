/*
 * Lanes that content must give by name; the number 2 is refused.
 */
namespace GearRun.Engine.Tests.Content;

public enum Lane
{
    Left = 0,
    Middle = 1,
    Right = 2,
}
