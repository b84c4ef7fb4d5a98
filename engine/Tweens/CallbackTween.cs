namespace GearRun.Engine;

/// <summary>A callback on a sequence's timeline: a tween of no length that calls once per loop.</summary>
internal sealed class CallbackTween : Tween
{
    private readonly Action _callback;

    public CallbackTween(Action callback) => _callback = callback ?? throw new ArgumentNullException(nameof(callback));

    public override float Duration => 0f;

    private protected override void Begin() { }

    private protected override void Render(float loopTime, int loop) => _callback();
}
