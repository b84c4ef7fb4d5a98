/*
 * Minimal data asset with one float, for the content tests.
 */
namespace GearRun.Engine.Tests.Content;

public sealed class TestAsset : DataAsset
{
    public float Value;
}
