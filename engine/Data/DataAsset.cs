namespace GearRun.Engine;

/// <summary>
/// Base of every designer data asset. One shared instance per content file: game code compares assets by
/// identity, so never copy one.
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(KeptMembers.Content)]
public abstract class DataAsset
{
    public string Name = "";

    /// <summary>
    /// Called once after a content load has set this asset's fields and every asset it refers to, before anything
    /// uses it: the place to build derived data (a tag's parent tree, a task list's prepared entries).
    /// </summary>
    protected virtual void OnLoaded() { }

    /// <summary>
    /// Called once every asset of the load has had <see cref="OnLoaded"/>, before the load returns: the place to
    /// wait for work an asset started there on a spare core, so none of it runs on into the frames.
    /// </summary>
    protected virtual void OnLoadFinished() { }

    /// <summary>
    /// Whether the game reads this asset's values afresh each time it uses them (a material, read at every draw)
    /// rather than copying them at start. A saved change to such an asset, when it holds only plain values, can be
    /// put into the running instance by a hot reload without restarting the level.
    /// </summary>
    public virtual bool IsReadLive => false;

    internal void NotifyLoaded() => OnLoaded();

    internal void NotifyLoadFinished() => OnLoadFinished();
}
