using GearRun.Engine;
using GearRun.Libs.Tasks.Diagnostics;

namespace GearRun.Libs.Tasks;

/// <summary>
/// Keeps designer intervals outside the expected ranges from spinning a frame: every wait of a repeating run lasts
/// at least one frame.
/// </summary>
internal static class TaskTiming
{
    /// <summary>Frames to wait between runs: at least one.</summary>
    public static int Frames(int frameInterval) => frameInterval < 1 ? 1 : frameInterval;

    /// <summary>Seconds to wait: 0 (or not a number) becomes 0, which the engine still turns into one frame.</summary>
    public static float Seconds(float secondInterval) => secondInterval > 0f ? secondInterval : 0f;

    /// <summary>A run that needs a host but the asset was never prepared: say so, run nothing, announce nothing.</summary>
    public static void ReportUnprepared(DataAsset asset)
        => World.Current?.Log.Error($"{asset.GetType().Name} '{asset.Name}':{Msg.NotPreparedErr}");
}
