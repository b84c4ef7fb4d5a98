using GearRun.Engine;

namespace GearRun.Libs.AI;

/// <summary>
/// Decides for an actor at a fixed tick: each full tick runs the sensing tasks, then the deciding tasks, publishes the
/// decision through <see cref="OnUpdateAI"/> and locks, so the decision stands until <see cref="UnlockCondition"/>
/// says it has been carried out. Moving the actor is up to whoever listens.
/// </summary>
public class ActorAI : Behaviour
{
    public delegate void OnDoAIAnything();

    public delegate bool AIPredicateDelegate();

    private static readonly AIPredicateDelegate AlwaysTrue = () => true;

    [Setting] internal float tickInterval = 0.2f;
    [Setting] internal bool realtime;
    [Setting] internal AIDescription? description;
    [Setting] internal bool willDebug;

    private float timeScale = 1f;
    private float timer;
    private AIInput ai_input = null!;
    private AIOutput ai_output = null!;
    private ActorAI control = null!;
    private NavigationAgent? agent;

    /// <summary>Tested on ticks while locked; an output task sets it to say when its decision is done.</summary>
    public AIPredicateDelegate? UnlockCondition;

    /// <summary>Once, after the tasks are initialised.</summary>
    public event OnDoAIAnything? OnInitAIEv;

    /// <summary>On every tick, full or locked.</summary>
    public event OnDoAIAnything? OnTickAIEv;

    /// <summary>With the decision, after every full tick.</summary>
    public event OnAIStateChangeFunc? OnUpdateAI;

    /// <summary>Multiplies the time that counts toward the next tick; 0 stops ticking.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value;
    }

    /// <summary>The navigation agent on this object or above it, for listeners that walk the actor.</summary>
    public NavigationAgent? Agent => agent;

    public virtual AIInput? AIInput => ai_input;

    public AIOutput AIOutput => ai_output;

    /// <summary>A decision is being carried out.</summary>
    public bool IsLocked { get; private set; }

    /// <summary>The tasks have been initialised.</summary>
    public bool AI_Started { get; private set; }

    /// <summary>Called once the tasks are initialised; a derived AI makes its own input here.</summary>
    public virtual void OnInitAI()
    {
    }

    protected override void OnCreate()
    {
        timeScale = 1f;
        agent = GetComponentInParent<NavigationAgent>();
        IsLocked = false;
        UnlockCondition = AlwaysTrue;
        control = this;
        AI_Started = false;
        ai_input = new AIInput();
        ai_output = new AIOutput();
        if (description != null)
        {
            List<IAIInputTask?> inputs = description.InputTasks;
            for (int i = 0; i < inputs.Count; i++) inputs[i]?.OnInitAI(control);
            List<IAIOutputTask?> outputs = description.OutputTasks;
            for (int i = 0; i < outputs.Count; i++) outputs[i]?.OnInitAI(control);
        }
        OnInitAIEv?.Invoke();
        AI_Started = true;
        OnInitAI();
    }

    protected override void OnUpdate()
    {
        if (!AI_Started || description == null) return;
        GameTime time = World.Time;
        timer += (realtime ? time.UnscaledDeltaTime : time.DeltaTime) * timeScale;
        if (!(timer > tickInterval)) return;
        timer = 0f;

        if (IsLocked)
        {
            if (UnlockCondition == null || UnlockCondition())
            {
                IsLocked = false;
            }
            else
            {
                OnTickAIEv?.Invoke();
                return;
            }
        }

        List<IAIInputTask?> inputs = description.InputTasks;
        for (int i = 0; i < inputs.Count; i++) inputs[i]?.GetAIInput();
        List<IAIOutputTask?> outputs = description.OutputTasks;
        for (int i = 0; i < outputs.Count; i++) outputs[i]?.CalculateAIOutput();
        IsLocked = true;
        OnUpdateAI?.Invoke(ai_output);
        OnTickAIEv?.Invoke();
    }

    protected override void OnDestroyed()
    {
        if (description == null) return;
        List<IAIInputTask?> inputs = description.InputTasks;
        for (int i = 0; i < inputs.Count; i++) inputs[i]?.OnCleanupAI(control);
        List<IAIOutputTask?> outputs = description.OutputTasks;
        for (int i = 0; i < outputs.Count; i++) outputs[i]?.OnCleanupAI(control);
    }

    /// <summary>
    /// Lets every task add its debug shapes to <see cref="AIDebugDrawing"/> when the designer asked for them; a host's
    /// debug overlay calls this while it draws.
    /// </summary>
    public void DrawDebug()
    {
        if (!willDebug || description == null) return;
        List<IAIInputTask?> inputs = description.InputTasks;
        for (int i = 0; i < inputs.Count; i++) inputs[i]?.DrawDebug(Transform);
        List<IAIOutputTask?> outputs = description.OutputTasks;
        for (int i = 0; i < outputs.Count; i++) outputs[i]?.DrawDebug(Transform);
    }
}
