namespace GearRun.Engine;

/// <summary>Moves the enabled navigation agents once per frame, after routines and before tweens and animation.</summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavigationAgent> _agents = new();

    public NavigationSettings Settings { get; set; } = new();

    public int AgentCount => _agents.Count;

    internal void Add(NavigationAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Remove(NavigationAgent agent) => _agents.Remove(agent);

    protected internal override void OnAfterRoutines(float deltaTime)
    {
        if (deltaTime <= 0f || _agents.Count == 0) return;
        PhysicsWorld physics = World.GetSystem<PhysicsWorld>();
        // By index: an agent may switch another off while moving (through a trigger it walks into, later).
        for (int i = 0; i < _agents.Count; i++)
        {
            NavigationAgent agent = _agents[i];
            try
            {
                agent.Move(deltaTime, physics, Settings);
            }
            catch (Exception e) when (!World.RethrowExceptions)
            {
                World.ReportException(agent, e);
            }
        }
    }
}
