namespace GearRun.Engine;

/// <summary>
/// Plays a world's tweens on the frame's tween step, after routines and delayed calls. A tween started earlier in
/// the frame (in a frame update or a routine) takes its first step in that same frame; one started during the step
/// (from a completion callback, say) plays from the next step on. Stepping allocates nothing.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = new();

    /// <summary>Tweens still playing or waiting for their delay (those placed in sequences not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++)
                if (IsPlayedHere(_tweens[i])) n++;
            return n;
        }
    }

    /// <summary>Every tween the system holds, finished ones not yet dropped included.</summary>
    internal int HeldCount => _tweens.Count;

    /// <summary>Kills every tween with this id; with <paramref name="complete"/> they jump to their end first.</summary>
    public int Kill(object id, bool complete = false)
    {
        // A null would match every tween that has no id.
        ArgumentNullException.ThrowIfNull(id);
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (!IsPlayedHere(t) || !Equals(t.IdValue, id)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public int KillTarget(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (!IsPlayedHere(t) || !Equals(t.TargetValue, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
            if (IsPlayedHere(_tweens[i])) _tweens[i].Kill(complete);
    }

    public bool IsRunning(object id)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (IsPlayedHere(_tweens[i]) && Equals(_tweens[i].IdValue, id)) return true;
        return false;
    }

    /// <summary>Tweens made since the world began.</summary>
    internal long MadeCount { get; private set; }

    internal void Add(Tween tween)
    {
        MadeCount++;
        _tweens.Add(tween);
    }

    protected internal override void OnAfterRoutines(float deltaTime)
    {
        float unscaled = World.Time.UnscaledDeltaTime;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (!IsPlayedHere(t)) continue;
            if (t.IsTargetGone)
            {
                t.Kill();
                continue;
            }
            try
            {
                t.Advance(t.IsUnscaled ? unscaled : deltaTime);
            }
            catch (Exception e) when (!World.RethrowExceptions)
            {
                // A faulty callback would throw again every frame; the tween is dropped after the first report.
                World.ReportException(t, e);
                t.Kill();
            }
        }
        RemoveFinished();
    }

    private static bool IsPlayedHere(Tween t) => t.IsAlive && t.Parent == null;

    private void RemoveFinished()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            Tween t = _tweens[read];
            if (!IsPlayedHere(t)) continue;
            _tweens[write++] = t;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }
}
