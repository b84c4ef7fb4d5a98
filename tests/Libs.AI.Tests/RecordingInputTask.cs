using GearRun.Engine;
using GearRun.Libs.AI;

namespace GearRun.Libs.AI.Tests;

/// <summary>An input task that writes its calls into a shared journal.</summary>
public sealed class RecordingInputTask(List<string> journal, string name) : IAIInputTask
{
    public Type ValidActorAIType => typeof(ActorAI);

    /// <summary>What the actor offered as its input while this task was initialised.</summary>
    public AIInput? InputAtInit { get; private set; }

    public void OnInitAI(ActorAI actorAI)
    {
        InputAtInit = actorAI.AIInput;
        journal.Add($"{name}:init started={actorAI.AI_Started}");
    }

    public void GetAIInput() => journal.Add($"{name}:input");

    public void OnCleanupAI(ActorAI actorAI) => journal.Add($"{name}:cleanup");

    public void DrawDebug(Transform transform) => journal.Add($"{name}:debug");
}
