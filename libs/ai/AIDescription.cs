using GearRun.Engine;

namespace GearRun.Libs.AI;

/// <summary>A designer's recipe for an actor: the sensing tasks, then the deciding tasks, each run in list order.</summary>
[Storable]
public sealed class AIDescription
{
    [Setting] internal List<IAIInputTask?> inputTasks = new();
    [Setting] internal List<IAIOutputTask?> outputTasks = new();

    internal List<IAIInputTask?> InputTasks => inputTasks;

    internal List<IAIOutputTask?> OutputTasks => outputTasks;
}
