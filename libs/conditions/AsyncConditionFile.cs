using System.Collections;
using GearRun.Engine;

namespace GearRun.Libs.Conditions;

/// <summary>
/// Base of the condition assets whose entries may take frames to answer. <see cref="OnStartAsset"/> runs when the
/// asset is made; the content loader runs it again once it has filled the designer's fields.
/// </summary>
public abstract class AsyncConditionFile : DataAsset
{
    protected AsyncConditionFile()
    {
        OnStartAsset();
    }

    protected override void OnLoaded() => OnStartAsset();

    public virtual void OnStartAsset()
    {
    }

    public virtual AsyncConditionFile GetClone() => (AsyncConditionFile)MemberwiseClone();

    /// <summary>A routine that runs the check on <paramref name="mono"/> and ends when it has reported.</summary>
    public virtual IEnumerator Validate2(Behaviour mono, OnCheckAnythingDelegate? OnCheck)
    {
        ArgumentNullException.ThrowIfNull(mono);
        return AwaitCheck(mono, OnCheck);
    }

    /// <summary>Starts the check on <paramref name="mono"/>; entries that answer at once have reported on return.</summary>
    public virtual void Validate(Behaviour mono, OnCheckAnythingDelegate? OnCheck)
    {
        ArgumentNullException.ThrowIfNull(mono);
        mono.StartRoutine(Check(mono, OnCheck));
    }

    /// <summary>The checking routine: every entry in turn, one after another, then one report of the AND.</summary>
    protected virtual IEnumerator Check(Behaviour mono, OnCheckAnythingDelegate? OnCheck)
    {
        OnCheck?.Invoke(true);
        yield break;
    }

    private IEnumerator AwaitCheck(Behaviour mono, OnCheckAnythingDelegate? OnCheck)
    {
        Routine check = mono.StartRoutine(Check(mono, OnCheck));
        if (check.IsRunning) yield return check;
    }
}
