using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>An event that fires once per cycle, after the cycle passes a normalized time (0 = start, 1 = end).</summary>
[Storable]
[Serializable]
public sealed class FAnimationMiddleEvent : FAnimationEvent
{
    [Setting] internal float eventFireTime;

    public FAnimationMiddleEvent()
    {
    }

    public FAnimationMiddleEvent(float fireTime, OnDoAnything? eventFunc) : base(eventFunc) => eventFireTime = fireTime;

    public float FireTime => eventFireTime;
}
