using System.Collections;
using GearRun.Engine;

namespace GearRun.Libs.Tasks;

/// <summary>A task whose only work is to wait seconds of game or real time, on one wait object for every run.</summary>
public sealed class TaskWaitSec : ITaskAsync
{
    private readonly Wait? waitSec;
    private readonly Wait? waitSecRT;
    private readonly bool isRealtime;

    internal TaskWaitSec(float seconds, bool isRealtime)
    {
        if (isRealtime) waitSecRT = Wait.RealSeconds(TaskTiming.Seconds(seconds));
        else waitSec = Wait.Seconds(TaskTiming.Seconds(seconds));
        this.isRealtime = isRealtime;
    }

    public IEnumerator ExecuteAsync()
    {
        yield return isRealtime ? waitSecRT : waitSec;
    }
}
