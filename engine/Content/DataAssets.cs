namespace GearRun.Engine;

/// <summary>Prepared copies of shared data assets, for code that must change an asset's data without touching the shared one.</summary>
public static class DataAssets
{
    /// <summary>
    /// A new asset of the same type with a deep copy of its settings (lists and entries are the copy's own); other
    /// data assets it refers to stay shared, and state that is not a setting starts fresh.
    /// </summary>
    public static T Clone<T>(T asset) where T : DataAsset
    {
        ArgumentNullException.ThrowIfNull(asset);
        var copy = (T)Blank(asset);
        new SettingsCopier(null).CopyFields(asset, copy);
        return copy;
    }

    private static DataAsset Blank(DataAsset asset) => (DataAsset)Activator.CreateInstance(asset.GetType())!;
}
