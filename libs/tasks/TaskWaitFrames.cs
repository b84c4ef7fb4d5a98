using System.Collections;

namespace GearRun.Libs.Tasks;

/// <summary>A task whose only work is to wait a number of frames; 0 or less ends at once.</summary>
public sealed class TaskWaitFrames : ITaskAsync
{
    private readonly int frameInterval;

    internal TaskWaitFrames(int frameInterval) => this.frameInterval = frameInterval;

    public IEnumerator ExecuteAsync()
    {
        for (int i = 0; i < frameInterval; i++) yield return null;
    }
}
