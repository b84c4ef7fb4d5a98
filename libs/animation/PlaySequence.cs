using System.Collections;
using GearRun.Engine;

namespace GearRun.Libs.Animation;

/// <summary>
/// Runs animation tasks one after another, each until it reports completion. The sequence owns the player while it
/// runs: plays from anyone leave it alone, and only a new sequence, its own end or an abort stops it.
/// </summary>
[Storable]
[Serializable]
public sealed class PlaySequence : IAnimationTask
{
    [Setting] internal IAnimationTask?[]? animationSequence;

    internal OnDoAnything? OnComplete;
    internal FAnimator? anim;

    public void RunAnimTask(FAnimator animator, OnDoAnything? OnComplete)
    {
        if (!animator.IsReady)
        {
            // The runner that hosts the sequence exists only after start-up.
            animator.RunAnimationTask(this, OnComplete);
            return;
        }
        anim = animator;
        anim.SetSequence();
        OnDoAnything? earlier = this.OnComplete;
        this.OnComplete = null;
        earlier?.Invoke();
        this.OnComplete = OnComplete;
        anim.Runner?.StartRoutine(Sequencer(anim));
    }

    private IEnumerator Sequencer(FAnimator player)
    {
        IAnimationTask?[]? entries = animationSequence;
        if (entries != null)
        {
            for (int i = 0; i < entries.Length; i++)
            {
                IAnimationTask? entry = entries[i];
                if (entry == null) continue;
                // One flag per step: a step of a stopped run that completes late cannot move a newer run on.
                var step = new StepFlag();
                entry.RunAnimTask(player, step.Set);
                while (!step.Done) yield return null;
            }
        }
        OnDoAnything? done = OnComplete;
        OnComplete = null;
        // Released before the callback runs, so a callback that starts the next sequence keeps it.
        player.ResetSequence();
        done?.Invoke();
    }
}
