using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>The behaviour of a player's script node: it ticks the player's states before the graph evaluates.</summary>
public sealed class FAnimatorPlayable : IGraphScript
{
    internal FAnimator anim = null!;
    internal bool tickAnimation;

    public bool TickAnimation => tickAnimation;

    public void PrepareFrame(float deltaTime) => anim.Tick(deltaTime);

    /// <summary>Every mixer input of the owner to 0.</summary>
    public void ResetWeights()
    {
        MixerNode? mixer = anim.Mixer;
        if (mixer == null) return;
        for (int i = 0; i < mixer.InputCount; i++) mixer.SetInputWeight(i, 0f);
    }
}
