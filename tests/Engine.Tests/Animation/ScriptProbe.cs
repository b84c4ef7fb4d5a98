namespace GearRun.Engine.Tests.Animation;

/// <summary>A graph script that records the deltas it sees and can run an action each time it is prepared.</summary>
internal sealed class ScriptProbe : IGraphScript
{
    public readonly List<float> Deltas = new();
    public Action<float>? OnPrepare;

    public void PrepareFrame(float deltaTime)
    {
        Deltas.Add(deltaTime);
        OnPrepare?.Invoke(deltaTime);
    }
}
