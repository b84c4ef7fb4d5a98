/*
 * Appends a fixed label to the list for each slot the world calls, and does nothing while no list
 * is set.
 */
namespace GearRun.Engine.Tests.Core;

/// <summary>An engine system that records the frame slots the world gives systems.</summary>
public sealed class PhaseProbe : EngineSystem
{
    public List<string>? Calls;

    protected internal override void OnFixedStep(float step) => Calls?.Add("system.fixed");
    /// <summary>
    /// The label says tweens although the slot is named after routines, so expected sequences must
    /// use that word.
    /// </summary>
    protected internal override void OnAfterRoutines(float deltaTime) => Calls?.Add("system.tweens");
    protected internal override void OnAnimate(float deltaTime) => Calls?.Add("system.animate");
    protected internal override void OnAfterLateUpdate() => Calls?.Add("system.afterLate");
    protected internal override void OnEndOfFrame() => Calls?.Add("system.endOfFrame");
}
