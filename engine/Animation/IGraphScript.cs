namespace GearRun.Engine;

/// <summary>Code behind a script node: called once per graph update, before the graph evaluates that frame.</summary>
public interface IGraphScript
{
    /// <param name="deltaTime">The graph's delta for this update, in its own time mode.</param>
    void PrepareFrame(float deltaTime);
}
