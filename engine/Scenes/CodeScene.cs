namespace GearRun.Engine;

/// <summary>A scene whose objects are made by a piece of code; tests and tools use these.</summary>
public sealed class CodeScene(string name, Action<Scene> build) : ISceneSource
{
    public string Name { get; } = name;

    public void Build(Scene scene) => build(scene);
}
