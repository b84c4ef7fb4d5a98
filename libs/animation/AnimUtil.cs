using GearRun.Engine;

namespace GearRun.Libs.Animation;

public static class AnimUtil
{
    /// <summary>Clears each trigger parameter whose hash is listed, in list order.</summary>
    public static void ResetAllTrigger(BoneAnimator? anim, int[]? stateHashes)
    {
        if (stateHashes == null) return;
        ControllerPlayback? playback = anim?.Playback;
        if (playback == null) return;
        for (int i = 0; i < stateHashes.Length; i++) playback.ResetTrigger(stateHashes[i]);
    }
}
