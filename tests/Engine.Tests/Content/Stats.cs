/*
 * Data asset whose fields can hold assets, steps and templates.
 */
namespace GearRun.Engine.Tests.Content;

public sealed class Stats : DataAsset
{
    public int Health = 10;
    public Stats? Parent;
    public List<IStep?> Steps = new();
    public SceneObject? Spawn;
}
