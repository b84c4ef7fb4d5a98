/*
 * Take builds a snapshot of plain numbers from a world. Objects and components are counted by
 * walking the active and persistent scenes' trees through Count and CountTree, while the other
 * figures are read from counters the world's systems keep. The cost therefore grows with the
 * number of scene objects.
 */
namespace GearRun.Engine;

/// <summary>
/// How much a world holds at one moment: what a long run counts level after level to show that nothing piles up.
/// Systems that were never made count as holding nothing.
/// </summary>
public readonly record struct WorldCensus(
    int SceneObjects,
    int Components,
    int ListedBehaviours,
    int Routines,
    int DelayedCalls,
    int Tweens,
    int Bodies,
    int Colliders,
    int ParticleEffects,
    int Particles,
    int Graphs,
    int Agents)
{
    public static WorldCensus Take(World world)
    {
        int objects = 0, components = 0;
        // Both calls add to the same two totals, so the result covers the scenes together.
        Count(world.Scenes.ActiveScene, ref objects, ref components);
        Count(world.Scenes.PersistentScene, ref objects, ref components);
        PhysicsWorld? physics = world.FindSystem<PhysicsWorld>();
        PresentationSystem? presentation = world.FindSystem<PresentationSystem>();
        // Arguments are positional and all int, so a swapped pair would still compile; keep them
        // in the record's order.
        return new WorldCensus(
            objects,
            components,
            world.Lifecycle.ListedBehaviours,
            world.Routines.RunningCount,
            world.DelayedCalls.Count,
            world.FindSystem<TweenSystem>()?.HeldCount ?? 0,
            physics?.BodyCount ?? 0,
            physics?.ColliderCount ?? 0,
            presentation?.ParticleEffectCount ?? 0,
            presentation?.ParticleCount ?? 0,
            world.FindSystem<AnimationSystem>()?.GraphCount ?? 0,
            world.FindSystem<NavigationSystem>()?.AgentCount ?? 0);
    }

    private static void Count(Scene scene, ref int objects, ref int components)
    {
        for (int i = 0; i < scene.RootCount; i++) CountTree(scene.GetRoot(i).Transform, ref objects, ref components);
    }

    private static void CountTree(Transform t, ref int objects, ref int components)
    {
        // Counts this object before its children: a root with two childless children adds 3.
        // Recursion goes as deep as the hierarchy.
        objects++;
        components += t.SceneObject.ComponentCount;
        for (int i = 0; i < t.ChildCount; i++) CountTree(t.GetChild(i), ref objects, ref components);
    }
}
