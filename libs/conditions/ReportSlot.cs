namespace GearRun.Libs.Conditions;

/// <summary>Where one asynchronous check's answer lands: true until reported, then the last report.</summary>
internal sealed class ReportSlot
{
    public bool Value = true;

    public void Report(bool value) => Value = value;

    /// <summary>A report without a predicate leaves the answer as it was.</summary>
    public void ReportPredicate(GamePredicate? predicate)
    {
        if (predicate != null) Value = predicate.Validate();
    }
}
