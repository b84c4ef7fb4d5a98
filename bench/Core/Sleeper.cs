using System.Collections;
using GearRun.Engine;

namespace GearRun.Bench.Core;

/// <summary>Starts one routine that waits on game seconds, again and again.</summary>
public sealed class Sleeper : Behaviour
{
    protected internal override void OnStart() => StartRoutine(Loop());

    private static IEnumerator Loop()
    {
        var wait = Wait.Seconds(1000f);
        while (true) yield return wait;
    }
}
