namespace GearRun.Engine;

/// <summary>
/// Base of every designer data asset. One shared instance per content file: game code compares assets by
/// identity, so never copy one.
/// </summary>
public abstract class DataAsset
{
    public string Name = "";

    /// <summary>
    /// Called once after a content load has set this asset's fields and every asset it refers to, before anything
    /// uses it: the place to build derived data (a tag's parent tree, a task list's prepared entries).
    /// </summary>
    protected virtual void OnLoaded() { }

    internal void NotifyLoaded() => OnLoaded();
}
