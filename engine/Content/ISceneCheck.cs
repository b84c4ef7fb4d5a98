namespace GearRun.Engine;

/// <summary>
/// What a game needs of its scenes before it can play them (a level's manager, its player…), which no single
/// file's settings say. The content registry finds every class implementing it with a parameterless constructor in
/// the assemblies it is made from; every scene of a content folder with a build list is held to them once built,
/// so the game refuses, and the content check names, a level that could not be played, in the same words.
/// </summary>
public interface ISceneCheck
{
    /// <summary>Adds what <paramref name="scene"/>, built from <paramref name="file"/> and not yet started, lacks.</summary>
    void Check(string file, Scene scene, List<ContentError> problems);
}
