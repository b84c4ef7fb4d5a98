using System.Collections;
using GearRun.Engine;
using GearRun.Libs.Conditions;
using GearRun.Libs.DataStructures;

namespace GearRun.Libs.Tasks;

/// <summary>
/// A designer's wait (seconds, frames, one frame, or until the stop condition holds) followed by the completion
/// notification. Run the copy from <see cref="GetPrepared"/>: it holds the wait objects and the host.
/// </summary>
public class WaitTaskAsset : ChoreAsset
{
    [Setting] internal ConditionFile? stopCondition;
    [Setting] internal bool isRealtime;
    [Setting] internal int framesToWait = 1;
    [Setting] internal float secondsToWait = 0.2f;
    [Setting] internal WaitTaskType waitTaskType = WaitTaskType.WaitFrames;
    private Wait? waitSec;
    private Wait? waitSecRT;
    private Wait? waitUntil;

    public override event OnDoAnything? OnFinish;

    public WaitTaskType WaitTaskType => waitTaskType;

    public override ChoreAsset GetPrepared(Behaviour mono)
    {
        ArgumentNullException.ThrowIfNull(mono);
        var copy = (WaitTaskAsset)MemberwiseClone();
        copy.OnFinish = null;
        copy.mono = mono;
        if (waitTaskType == WaitTaskType.WaitSecond)
        {
            float seconds = TaskTiming.Seconds(secondsToWait);
            if (isRealtime) copy.waitSecRT ??= Wait.RealSeconds(seconds);
            else copy.waitSec ??= Wait.Seconds(seconds);
        }
        else if (waitTaskType == WaitTaskType.WaitUntil)
        {
            copy.waitUntil ??= Wait.Until(copy.StopConditionHolds);
        }
        return copy;
    }

    /// <summary>Starts the wait on the host and returns at once.</summary>
    public void Execute(OnDoAnything? OnFinish = null)
    {
        if (mono == null)
        {
            TaskTiming.ReportUnprepared(this);
            return;
        }
        mono.StartRoutine(ExecuteAsync(OnFinish));
    }

    /// <summary>A routine that waits, then notifies; an unknown mode ends at once without notifying.</summary>
    public IEnumerator ExecuteAsync(OnDoAnything? OnFinish = null)
    {
        if (mono == null)
        {
            TaskTiming.ReportUnprepared(this);
            yield break;
        }
        IEnumerator? wait = waitTaskType switch
        {
            WaitTaskType.WaitSecond => WaitSeconds(OnFinish),
            WaitTaskType.WaitUntil => WaitUntil(OnFinish),
            WaitTaskType.WaitFrames => WaitFrames(framesToWait, OnFinish),
            WaitTaskType.WaitSingleFrame => WaitFrames(1, OnFinish),
            _ => null,
        };
        if (wait == null) yield break;
        Routine running = mono.StartRoutine(wait);
        if (running.IsRunning) yield return running;
    }

    private bool StopConditionHolds() => Util.Validate(stopCondition, null);

    private IEnumerator WaitSeconds(OnDoAnything? onFinish)
    {
        yield return isRealtime ? waitSecRT : waitSec;
        InvokeEvCB(onFinish);
    }

    private IEnumerator WaitUntil(OnDoAnything? onFinish)
    {
        // A condition that holds already is not waited for at all.
        if (!StopConditionHolds()) yield return waitUntil;
        InvokeEvCB(onFinish);
    }

    private IEnumerator WaitFrames(int frames, OnDoAnything? onFinish)
    {
        for (int i = 0; i < frames; i++) yield return null;
        InvokeEvCB(onFinish);
    }

    private void InvokeEvCB(OnDoAnything? onFinish)
    {
        onFinish?.Invoke();
        OnFinish?.Invoke();
    }
}
