using GearRun.Engine;

namespace GearRun.Libs.Conditions;

/// <summary>
/// Base of the condition assets that answer at once. <see cref="OnStartAsset"/> runs when the asset is made; the
/// content loader runs it again once it has filled the designer's fields.
/// </summary>
public abstract class ConditionFile : DataAsset
{
    protected ConditionFile()
    {
        OnStartAsset();
    }

    protected override void OnLoaded() => OnStartAsset();

    public virtual void OnStartAsset()
    {
    }

    public virtual bool Validate() => true;

    /// <summary>A new, independent copy with the same settings and a copy of the list.</summary>
    public virtual ConditionFile GetClone() => (ConditionFile)MemberwiseClone();
}
