using System.Collections;

namespace GearRun.Libs.Tasks;

/// <summary>A task whose only work is to wait one frame.</summary>
public sealed class TaskWaitAFrame : ITaskAsync
{
    internal TaskWaitAFrame()
    {
    }

    public IEnumerator ExecuteAsync()
    {
        yield return null;
    }
}
