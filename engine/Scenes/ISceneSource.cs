namespace GearRun.Engine;

/// <summary>Something that can put a scene together: code, or a content file.</summary>
public interface ISceneSource
{
    string Name { get; }

    /// <summary>Creates the scene's objects and components. Lifecycle calls run after this returns.</summary>
    void Build(Scene scene);
}
