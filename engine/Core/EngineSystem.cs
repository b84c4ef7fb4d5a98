namespace GearRun.Engine;

/// <summary>
/// A per-world service with a slot in the frame: physics, animation, tweens, presentation. Systems are made on first
/// use through <see cref="World.GetSystem{T}"/> and called in the order they were made.
/// </summary>
public abstract class EngineSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Once, right after the system was made.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Right after input is sampled, before anything reads it: the interface claims its presses here.</summary>
    protected internal virtual void OnInputSampled() { }

    /// <summary>Each physics step, after the behaviours' physics-step calls.</summary>
    protected internal virtual void OnFixedStep(float step) { }

    /// <summary>After routines and delayed calls: tweens run here.</summary>
    protected internal virtual void OnAfterRoutines(float deltaTime) { }

    /// <summary>Animation graphs: preparation callbacks, then evaluation onto the bones.</summary>
    protected internal virtual void OnAnimate(float deltaTime) { }

    /// <summary>After the after-all-updates calls and before drawing.</summary>
    protected internal virtual void OnAfterLateUpdate() { }

    /// <summary>After drawing and end-of-frame routines, before destroyed objects go.</summary>
    protected internal virtual void OnEndOfFrame() { }

    protected internal virtual void OnComponentDestroyed(Component component) { }

    protected internal virtual void OnSceneUnloaded(Scene scene) { }
}
