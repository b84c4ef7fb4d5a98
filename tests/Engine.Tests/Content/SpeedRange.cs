/*
 * A struct of two numbers, so content cannot set it to null.
 */
namespace GearRun.Engine.Tests.Content;

[Storable]
public struct SpeedRange
{
    public float Min;
    public float Max;
}
