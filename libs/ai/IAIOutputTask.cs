using GearRun.Engine;

namespace GearRun.Libs.AI;

/// <summary>A deciding step of an actor's tick: turns the sensed input into the actor's <see cref="ActorAI.AIOutput"/>.</summary>
public interface IAIOutputTask
{
    /// <summary>The kind of actor AI this task works with.</summary>
    Type ValidActorAIType { get; }

    void OnInitAI(ActorAI actorAI);

    void CalculateAIOutput();

    void OnCleanupAI(ActorAI actorAI);

    void DrawDebug(Transform transform);
}
