
namespace GearRun.Engine;

/// <summary>
/// Everything one running game has: time, input, scenes, the lifecycle of its components, routines, delayed calls and
/// the engine systems. <see cref="Step"/> runs one frame in a fixed order (see docs/architecture.md).
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private long _sequence;
    private double _fixedAccumulator;

    public World(IClock? clock = null, IInputSource? inputSource = null, Log? log = null, Preferences? preferences = null, int seed = 0)
    {
        Clock = clock ?? new SystemClock();
        Log = log ?? new Log();
        Random = new Rand(seed);
        Preferences = preferences ?? new Preferences(new MemoryPreferenceStore(), Log);
        Time = new GameTime(Clock);
        Input = new InputState(inputSource);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Scenes = new SceneDirector(this);
        _current = this;
    }

    /// <summary>The world of this thread: the last one made or stepped here.</summary>
    public static World? Current => _current;

    public IClock Clock { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public Log Log { get; }
    public Rand Random { get; }
    public Preferences Preferences { get; }
    public SceneDirector Scenes { get; }
    public RoutineScheduler Routines { get; }
    internal DelayedCallScheduler DelayedCalls { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Tests want a failing frame call to fail the test; a player's game logs it and carries on.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>The host's drawing, run between the after-all-updates calls and the end-of-frame routines.</summary>
    public Action<World>? Draw { get; set; }

    /// <summary>Which step of the frame is running now; useful for checks and for the debug overlay.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    public void MakeCurrent() => _current = this;

    /// <summary>Puts back the world that was current before a helper world was made (content keeps one for templates).</summary>
    internal static void RestoreCurrent(World? previous) => _current = previous;

    internal long NextSequence() => ++_sequence;

    /// <summary>Counts layer changes of this world's objects, so physics learns from one number that none changed.</summary>
    internal int LayerChanges;

    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out EngineSystem? existing)) return (T)existing;
        var system = new T { World = this };
        _systemsByType.Add(typeof(T), system);
        _systems.Add(system);
        system.OnAttached();
        return system;
    }

    public T? FindSystem<T>() where T : EngineSystem
        => _systemsByType.TryGetValue(typeof(T), out EngineSystem? s) ? (T)s : null;

    /// <summary>Runs one frame. Without a delta the clock decides how long the frame was.</summary>
    public void Step(float? delta = null)
    {
        _current = this;

        Phase = FramePhase.SceneLoad;
        try
        {
            Scenes.ApplyPendingLoad();
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            // A scene that cannot be built leaves nothing of itself running; the player keeps the scene they had.
            // Bad content is the designer's to fix and its message says where, so it is one line without a trace.
            if (e is ContentException content) Log.Error("A scene could not be loaded and the current one goes on: " + content.OneLine);
            else ReportException(Scenes, e);
        }

        Phase = FramePhase.Time;
        Time.BeginFrame(delta);

        Phase = FramePhase.Input;
        Input.Sample();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnInputSampled();

        Phase = FramePhase.Physics;
        RunPhysicsSteps();

        Phase = FramePhase.Start;
        Lifecycle.RunStarts();

        Phase = FramePhase.Update;
        Lifecycle.RunUpdates();

        Phase = FramePhase.Routines;
        Routines.ResumeFrameWaits();
        DelayedCalls.RunDue();

        Phase = FramePhase.Tweens;
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnAfterRoutines(Time.DeltaTime);

        Phase = FramePhase.Animation;
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnAnimate(Time.DeltaTime);

        Phase = FramePhase.LateUpdate;
        Lifecycle.RunLateUpdates();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnAfterLateUpdate();

        Phase = FramePhase.Draw;
        Draw?.Invoke(this);

        Phase = FramePhase.EndOfFrame;
        Routines.ResumeEndOfFrame();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnEndOfFrame();

        Phase = FramePhase.Destroy;
        Lifecycle.FlushDestroyQueue();

        // Everything the frame changed in the preferences lands in one write, so a kill never leaves half of it.
        Preferences.SaveFrameChanges();

        Phase = FramePhase.Idle;
    }

    private void RunPhysicsSteps()
    {
        float step = Time.FixedStep;
        if (step <= 0f) return;
        _fixedAccumulator += Time.DeltaTime;
        // Never more steps than the capped delta can ask for, so a slow frame cannot snowball.
        int maxSteps = Math.Max(1, (int)MathF.Ceiling(Time.MaxDelta / step));
        int steps = 0;
        while (_fixedAccumulator >= step - 1e-6 && steps < maxSteps)
        {
            _fixedAccumulator -= step;
            steps++;
            Time.BeginFixedStep();
            Lifecycle.RunFixedSteps();
            for (int i = 0; i < _systems.Count; i++) _systems[i].OnFixedStep(step);
            Routines.ResumePhysicsWaits();
            Time.EndFixedStep();
        }
        if (steps == maxSteps && _fixedAccumulator > step) _fixedAccumulator = 0;
    }

    /// <summary>First component of a type in the loaded scenes (kept objects included), active objects only.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        T? found = FindIn(Scenes.ActiveScene, includeInactive);
        return found ?? FindIn(Scenes.PersistentScene, includeInactive);

        static T? FindIn(Scene scene, bool includeInactive)
        {
            for (int i = 0; i < scene.RootCount; i++)
            {
                T? c = scene.GetRoot(i).GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
            return null;
        }
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        Scene active = Scenes.ActiveScene;
        for (int i = 0; i < active.RootCount; i++) active.GetRoot(i).GetComponentsInChildren(results, includeInactive);
        Scene kept = Scenes.PersistentScene;
        for (int i = 0; i < kept.RootCount; i++) kept.GetRoot(i).GetComponentsInChildren(results, includeInactive);
    }

    internal void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e) when (!RethrowExceptions)
        {
            ReportException(c, e);
        }
    }

    internal void ReportException(object source, Exception e) => Log.Error($"{source}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    internal void NotifyComponentDestroyed(Component c)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnComponentDestroyed(c);
    }

    internal void NotifySceneUnloaded(Scene scene)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnSceneUnloaded(scene);
    }

    /// <summary>Ends the run: every object, kept ones included, is disabled and destroyed with its calls.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _current = this;
        try
        {
            Lifecycle.UnloadScene(Scenes.ActiveScene);
            Lifecycle.UnloadScene(Scenes.PersistentScene);
        }
        finally
        {
            if (_current == this) _current = null;
        }
    }

    private bool _disposed;
}
