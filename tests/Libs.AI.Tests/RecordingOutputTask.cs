using GearRun.Engine;
using GearRun.Libs.AI;

namespace GearRun.Libs.AI.Tests;

/// <summary>An output task that writes its calls into a shared journal and, when given one, installs an unlock condition.</summary>
public sealed class RecordingOutputTask(List<string> journal, string name) : IAIOutputTask
{
    private ActorAI? _actor;

    public ActorAI.AIPredicateDelegate? Unlock { get; set; }

    public bool ClearUnlock { get; set; }

    public Type ValidActorAIType => typeof(ActorAI);

    public void OnInitAI(ActorAI actorAI)
    {
        _actor = actorAI;
        journal.Add($"{name}:init");
    }

    public void CalculateAIOutput()
    {
        journal.Add($"{name}:output");
        if (Unlock != null) _actor!.UnlockCondition = Unlock;
        if (ClearUnlock) _actor!.UnlockCondition = null;
    }

    public void OnCleanupAI(ActorAI actorAI) => journal.Add($"{name}:cleanup");

    public void DrawDebug(Transform transform) => journal.Add($"{name}:debug");
}
