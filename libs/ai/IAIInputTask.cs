using GearRun.Engine;

namespace GearRun.Libs.AI;

/// <summary>A sensing step of an actor's tick: fills the actor's <see cref="ActorAI.AIInput"/>.</summary>
public interface IAIInputTask
{
    /// <summary>The kind of actor AI this task works with.</summary>
    Type ValidActorAIType { get; }

    void OnInitAI(ActorAI actorAI);

    void GetAIInput();

    void OnCleanupAI(ActorAI actorAI);

    void DrawDebug(Transform transform);
}
