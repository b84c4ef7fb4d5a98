namespace GearRun.Libs.Entities;

/// <summary>One piece of work a pickable does when it is picked, run to completion, in list order.</summary>
public interface IPickableTask
{
    /// <summary>
    /// Throw to end the pickup here: later tasks, the pickup event and the hiding are then skipped. A set-up that
    /// cannot work throws <see cref="PickupSetupException"/>, whose message is the one line logged.
    /// </summary>
    void OnEquip(IAbsorbable absorber, IPickable pickable);
}
